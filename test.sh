#!/usr/bin/env bash
# Runs every test: logic in the headless host, window tests under a virtual screen (Xvfb).
# Installs what it needs on a fresh Debian machine (apt packages when root, NuGet restore).
set -euo pipefail
cd "$(dirname "$0")"

source tools/setup.sh
source tools/postgres.sh
require_dotnet

missing_packages yes
install_packages || echo "warning: missing ${need[*]} (install them with apt-get); window tests will be skipped" >&2

dotnet restore Golf.slnx --nologo -v q
dotnet build Golf.slnx --nologo -v q --no-restore -c Release

# Window tests need a display; start a private virtual one when there is none.
trap 'stop_virtual_display; pg_stop' EXIT
if [ -z "${DISPLAY:-}" ]; then start_virtual_display || true; fi

# The server tests need PostgreSQL: one throw-away cluster for the whole run.
pg_start || true

status=0
broken=0
results=$(mktemp -d)
for proj in tests/*/*.Tests.csproj; do
  name=$(basename "$proj" .csproj)
  if ! dotnet test "$proj" --nologo --no-build -c Release --logger "trx;LogFileName=$name.trx" --results-directory "$results"; then
    status=1
    # A run that stopped without a failed test (its host crashed or aborted) still counts as a failure.
    if ! grep -q ' failed="[1-9]' "$results/$name.trx" 2>/dev/null; then
      echo "$name: the test run stopped before it finished" >&2
      broken=$((broken + 1))
    fi
  fi
done

# Totals over all test projects, one plain line.
passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  p=$(echo "$line" | grep -o 'passed="[0-9]*"' | grep -o '[0-9]*'); passed=$((passed + ${p:-0}))
  x=$(echo "$line" | grep -o ' failed="[0-9]*"' | grep -o '[0-9]*'); failed=$((failed + ${x:-0}))
  s=$(echo "$line" | grep -o 'notExecuted="[0-9]*"' | grep -o '[0-9]*'); skipped=$((skipped + ${s:-0}))
done
rm -rf "$results"
failed=$((failed + broken))
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
