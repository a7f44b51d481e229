#!/usr/bin/env bash
# Sets everything up and runs the app: the demo without arguments, else the app with the arguments (see `vantor --help`).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Vantor.Desktop -c Release --no-restore --verbosity quiet -nologo
if [ "$#" -eq 0 ]; then
    set -- --demo
fi
exec dotnet src/Vantor.Desktop/bin/Release/net10.0/vantor.dll "$@"
