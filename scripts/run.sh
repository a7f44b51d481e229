#!/usr/bin/env bash
# Sets everything up and runs the app. Arguments go to the app (see `vantor --help`).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Vantor.Desktop -c Release --no-restore --verbosity quiet -nologo
exec dotnet src/Vantor.Desktop/bin/Release/net10.0/vantor.dll "$@"
