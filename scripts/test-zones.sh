#!/usr/bin/env bash
# Runs the stories that name days and times with the machine's zone set to UTC, to China and to a zone west of
# UTC. The app and the stand-in read the one clock (a fixed instant in tests), so none of them may change with it.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Nubero.slnx -c Release -nologo -v q || exit 1
prefix=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  prefix=(xvfb-run -a -s "-screen 0 1280x2400x24")
fi
cache_dir=$(mktemp -d)
trap 'rm -rf "$cache_dir"' EXIT
export XDG_CACHE_HOME="$cache_dir"
stories="CalendarDayStoryTests|MemorialBookSceneTests|AiDiary|ChatMessageTimeFormatterTests|CheckinTimelineTests|Schedule|Companionship|HistorySceneTests|GameManagerTests|TokenExpiry|ProfileDataTests"
filter=$(echo "$stories" | sed 's/[^|]*/FullyQualifiedName~&/g')
rc=0
for zone in Etc/UTC Asia/Shanghai America/Los_Angeles; do
  echo "== machine zone $zone"
  TZ=$zone "${prefix[@]}" dotnet test tests/Nubero.App.Tests -c Release --no-build -nologo --filter "$filter" || rc=1
done
exit $rc
