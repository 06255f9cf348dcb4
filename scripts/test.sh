#!/usr/bin/env bash
# Builds everything and runs every test; window tests run on a virtual screen.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup-machine.sh || exit 1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Nubero.slnx -c Release -nologo -v q || exit 1
log=$(mktemp)
# One test assembly at a time: the network tests measure real time and share the machine. A test that hangs
# is stopped after 5 minutes and named, instead of holding the run.
run=(dotnet test Nubero.slnx -c Release --no-build -nologo -m:1 --blame-hang --blame-hang-timeout 5m --blame-hang-dump-type none)
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  run=(xvfb-run -a -s "-screen 0 1280x2400x24" "${run[@]}")
fi
"${run[@]}" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "tests: $passed passed, $failed failed, $skipped skipped"
[ "$passed" -gt 0 ] || rc=1
exit $rc
