#!/usr/bin/env bash
# Sets everything up, builds (which checks the code rules), checks the formatting, runs every test
# (under a virtual display) and prints one summary line "N passed, N failed[, N skipped]"; a
# formatting failure counts as one failed test. Exits non-zero when anything failed.
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh || { echo "0 passed, 1 failed"; exit 1; }

if ! dotnet build Vantor.slnx -c Release --no-restore --verbosity quiet -nologo; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

passed=0 failed=0 skipped=0

# Layout (indentation, spacing, line breaks) as .editorconfig sets it; the build itself checks the style rules.
if ! format_report=$(dotnet format whitespace Vantor.slnx --verify-no-changes --verbosity quiet 2>&1); then
  unformatted=$(grep -oE '^/[^(]+\.cs' <<<"$format_report" | sort -u | sed "s|^$PWD/||")
  if [ -n "$unformatted" ]; then
    echo "Format check failed: these files are not laid out as .editorconfig says; 'dotnet format whitespace Vantor.slnx' fixes them:"
    sed 's/^/  /' <<<"$unformatted"
  else
    echo "Format check failed: 'dotnet format whitespace Vantor.slnx --verify-no-changes' could not run:"
    tail -n 20 <<<"$format_report"
  fi
  failed=1
fi

results=$(mktemp -d)
for project in $(dotnet sln Vantor.slnx list | grep -E '\.Tests\.csproj$'); do
  name=$(basename "$project" .csproj)
  xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet test "$project" -c Release --no-build --logger "console;verbosity=minimal" \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results"
  status=$?
  # Skipped tests are the ones the results file counts as not executed.
  read -r p f s < <(grep -o '<Counters [^>]*>' "$results/$name.trx" 2>/dev/null |
    sed -E 's/.* passed="([0-9]+)" failed="([0-9]+)".* notExecuted="([0-9]+)".*/\1 \2 \3/' || true)
  p=${p:-0} f=${f:-0} s=${s:-0}
  if [ "$status" -ne 0 ] && [ "$f" -eq 0 ]; then
    echo "$name: dotnet test exited with $status without a failed test (the test host crashed or did not run)."
    f=1
  fi
  passed=$((passed + p)) failed=$((failed + f)) skipped=$((skipped + s))
done

summary="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && summary="$summary, $skipped skipped"
echo "$summary"
[ "$failed" -eq 0 ]
