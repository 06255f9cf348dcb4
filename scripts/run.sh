#!/usr/bin/env bash
# Starts the local backend stand-in on the loopback address and the app pointed at it.
# Extra arguments go to the app (for example --size 450x975 or --screenshot out.png).
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup-machine.sh || exit 1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Nubero.slnx -c Release -nologo -v q || exit 1
# The app runs precompiled with its runtime: a cold start then compiles little before its first frame.
app_dir=$(bash scripts/publish-app.sh) || exit 1
# The stand-in keeps its data in a database beside the app's data folder, so a second run finds the session,
# the wallet and every conversation of the first. Delete that folder (or pass another --data-dir) to start clean.
data_dir="${XDG_DATA_HOME:-$HOME/.local/share}/Nubero"
prev=""
for arg in "$@"; do
  if [ "$prev" = "--data-dir" ]; then data_dir="$arg"; fi
  case "$arg" in --data-dir=*) data_dir="${arg#--data-dir=}" ;; esac
  prev="$arg"
done
db="${data_dir%/}-backend/backend.db"
# A folder in use by a running program (it holds a lock on the folder itself) is refused here as the program
# refuses it, before anything of this run is started or stored: the stand-in keeps its port for the folder.
if [ -d "$data_dir" ] && command -v flock >/dev/null 2>&1 && ! flock -n "$data_dir" true 2>/dev/null; then
  echo "数据文件夹 $data_dir 正被另一个 Nubero 使用。请先关闭它，或用 --data-dir 指定另一个文件夹。" >&2
  exit 2
fi
# The stand-in keeps the port of the last run for this data folder, so the addresses the app keeps (the profile's
# avatar) stay as they are. A port that is taken meanwhile falls back to a free one: the stand-in then points the
# addresses it stores (avatars, group pictures, check-in photos, the photos of messages) at the new port, and the app
# reads them anew as it loads each page.
mkdir -p "$(dirname "$db")"
lastport_file="$(dirname "$db")/port"
portfile=$(mktemp)
# The city map's web API key is a setting; the stand-in accepts this one unless told another.
export NUBERO_MAP_KEY="${NUBERO_MAP_KEY:-local-demo-key}"
backend=""
trap 'rm -f "$portfile"; [ -n "$backend" ] && kill $backend 2>/dev/null' EXIT
start_backend() {
  : >"$portfile"
  dotnet src/Nubero.LocalBackend/bin/Release/net10.0/Nubero.LocalBackend.dll --port "$1" --port-file "$portfile" --db "$db" &
  backend=$!
  for _ in $(seq 1 100); do
    [ -s "$portfile" ] && return 0
    kill -0 "$backend" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}
lastport=$(cat "$lastport_file" 2>/dev/null)
[[ "$lastport" =~ ^[0-9]+$ ]] || lastport=0
if ! start_backend "$lastport" && [ "$lastport" != 0 ]; then
  kill "$backend" 2>/dev/null
  echo "Port $lastport is taken; the stand-in takes a free one and moves its stored picture addresses to it." >&2
  start_backend 0
fi
port=$(cat "$portfile")
if [ -z "$port" ]; then echo "The local backend did not start." >&2; exit 1; fi
export NUBERO_MAP_BASE_URL="${NUBERO_MAP_BASE_URL:-http://127.0.0.1:$port}"
echo "$port" >"$lastport_file"
# The tile map draws the stand-in's own tiles unless NUBERO_TILE_SERVER points at a tile server.
export NUBERO_TILE_SERVER="${NUBERO_TILE_SERVER:-http://127.0.0.1:$port/tiles/}"
# The device stands near the city map's places unless --location says otherwise.
device=()
[[ " $* " == *" --location "* ]] || device=(--location 39.9087,116.3975)
app=("$app_dir/Nubero" --backend "http://127.0.0.1:$port" "${device[@]}" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  app=(xvfb-run -a -s "-screen 0 1280x2400x24" "${app[@]}")
fi
"${app[@]}"
