#!/usr/bin/env bash
# Sets everything up and runs the demo (`vantor-demo`, see `vantor-demo --help`) with the options given,
# unless they name another mode (--lua, --scene, --content, --help) without --demo: then the app itself
# (`vantor`) with the options alone. Setup, restore and build are skipped when their inputs have not
# changed since the last run (stamp files in .stamps/).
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
demo=tools/Vantor.Demo/bin/Release/net10.0/vantor-demo.dll
if [ ! -f "$app" ] || [ ! -f "$demo" ] || changed build src tools Directory.Packages.props Directory.Build.props; then
  dotnet build tools/Vantor.Demo -c Release --no-restore --verbosity quiet -nologo   # builds the app too
  touch "$stamps/build"
fi

mode=demo
options=()
for arg in "$@"; do
  case "$arg" in
    --demo) mode=forced-demo; continue ;;                # the demo's command is the demo; it takes no --demo
    --lua|--scene|--content|--help|-h) [ "$mode" = forced-demo ] || mode=app ;;
  esac
  options+=("$arg")
done
if [ "$mode" = app ]; then
  exec dotnet "$app" "$@"
fi
exec dotnet "$demo" "${options[@]}"
