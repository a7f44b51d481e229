#!/bin/sh
# The vantor command: runs the app installed beside this file's folder (/usr/bin -> /opt/vantor), so an
# unpacked copy of the package runs its own app too. The app keeps its data in $XDG_DATA_HOME/Vantor.
here=$(dirname "$(readlink -f "$0")")
exec "$here/../../opt/vantor/vantor" "$@"
