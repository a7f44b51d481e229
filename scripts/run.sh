#!/usr/bin/env bash
# Sets everything up and runs the app (see `vantor --help`): the demo, with the options given, unless
# the options name another mode (--lua, --scene, --content, --help). Setup, restore and build are
# skipped when their inputs have not changed since the last run (stamp files in .stamps/).
set -euo pipefail
cd "$(dirname "$0")/.."

stamps=.stamps
mkdir -p "$stamps"

# True when the stamp is missing or one of the files under the given paths is newer.
changed() {
  local stamp="$stamps/$1"
  shift
  [ -f "$stamp" ] || return 0
  [ -n "$(find "$@" -newer "$stamp" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit 2>/dev/null)" ]
}

if changed setup scripts/debian-packages.txt scripts/setup.sh Directory.Packages.props Directory.Build.props Vantor.slnx \
  $(find src tools -name '*.csproj'); then
  bash scripts/setup.sh
  touch "$stamps/setup"
fi

app=src/Vantor.Desktop/bin/Release/net10.0/vantor.dll
if [ ! -f "$app" ] || changed build src tools Directory.Packages.props Directory.Build.props; then
  dotnet build src/Vantor.Desktop -c Release --no-restore --verbosity quiet -nologo
  touch "$stamps/build"
fi

demo=--demo
for arg in "$@"; do
  case "$arg" in
    --demo|--lua|--scene|--content|--help|-h) demo= ;;
  esac
done
exec dotnet "$app" $demo "$@"
