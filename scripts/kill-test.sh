#!/usr/bin/env bash
# Kills the app with SIGKILL at random moments of its first unpacking and of its manifest sync (nginx on
# loopback serving a packed hall), starts it again each time, and checks that every restart ends with
# every file as the server's manifest lists it and the hall started. Prints each run and the seed.
#   scripts/kill-test.sh [RUNS] [SEED]      (default 200 runs, a random seed)
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-200}
case "$runs" in
  ''|*[!0-9]*|0) echo "kill-test.sh: RUNS must be a whole number above zero, not \"$runs\"" >&2; exit 2 ;;
esac
export VANTOR_KILL_RUNS="$runs"
if [ $# -ge 2 ]; then
  case "$2" in
    ''|*[!0-9]*) echo "kill-test.sh: SEED must be a whole number, not \"$2\"" >&2; exit 2 ;;
  esac
  export VANTOR_KILL_SEED="$2"
fi

dotnet test tests/Vantor.Desktop.Tests -c Release \
  --filter "FullyQualifiedName~UpdateEndToEnd.KillAndRestartTests" \
  --logger "console;verbosity=detailed"
