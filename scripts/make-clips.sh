#!/usr/bin/env bash
# Makes the app's video clips (the intro and the badge videos) from our own art: the art tool first brings the
# mascots' skeletons in assets/skelo up to date, then they are drawn on the headless host and encoded by the
# system's ffmpeg into assets/Video.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup-machine.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet run --project tools/Nubero.Art -c Release
dotnet build tools/Nubero.ClipMaker -c Release -nologo -v q
dotnet tools/Nubero.ClipMaker/bin/Release/net10.0/Nubero.ClipMaker.dll assets assets/Video
