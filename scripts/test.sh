#!/usr/bin/env bash
# Builds everything and runs every test; window tests run on a virtual screen.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup-machine.sh || exit 1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Nubero.slnx -c Release -nologo -v q || exit 1
prefix=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  prefix=(xvfb-run -a -s "-screen 0 1280x2400x24")
fi
# A cache folder of this run's own: the desktop's per-user cache is shared by every program of the user, and a
# test that counts the files it wrote there must not see another run's.
cache_dir=$(mktemp -d)
trap 'rm -rf "$cache_dir"' EXIT
export XDG_CACHE_HOME="$cache_dir"
passed=0 failed=0 skipped=0 rc=0
# One test assembly at a time: the scene tests talk to the stand-in over loopback and share the machine. A test
# host that stops answering for 5 minutes is ended and the test it hung in is named; that assembly then runs once
# more, and the run says so.
for project in tests/Nubero.Engine.Tests tests/Nubero.App.Tests tests/Nubero.Desktop.Tests tests/Nubero.AppReset.Tests; do
  for attempt in 1 2; do
    log=$(mktemp)
    # xUnit names a test still running after 2 minutes ("[Long Running Test]"), so a hang says where it is.
    "${prefix[@]}" dotnet test "$project" -c Release --no-build -nologo \
      --blame-hang --blame-hang-timeout 5m --blame-hang-dump-type none \
      -- xUnit.LongRunningTestSeconds=120 xUnit.DiagnosticMessages=true 2>&1 | tee "$log"
    code=${PIPESTATUS[0]}
    if [ "$code" -ne 0 ] && grep -q "Test Run Aborted" "$log"; then
      hung=$(grep -oE "\[Long Running Test\] '[^']+'" "$log" | tail -1 | sed -E "s/.*'(.+)'/\1/")
      echo "!! $project: the test host stopped answering in: ${hung:-a test that had run under 2 minutes (or the start of the host)}"
    fi
    if [ "$code" -ne 0 ] && [ "$attempt" -eq 1 ] && grep -q "Test Run Aborted" "$log"; then
      echo "!! $project: running it once more"
      rm -f "$log"
      continue
    fi
    break
  done
  p=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
  f=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
  s=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
  [ "$code" -eq 0 ] || rc=1
  rm -f "$log"
done
echo "tests: $passed passed, $failed failed, $skipped skipped"
[ "$passed" -gt 0 ] || rc=1
exit $rc
