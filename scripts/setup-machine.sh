#!/usr/bin/env bash
# Installs what the program and its tests need on a Debian machine: fonts for Chinese text and emoji,
# a virtual screen for the window tests, ffmpeg for video and camera frames, and the .NET packages.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
fonts=$(fc-list : family 2>/dev/null || true)
grep -i 'Noto Sans CJK' >/dev/null <<<"$fonts" || need+=(fonts-noto-cjk)
grep -i 'Noto Color Emoji' >/dev/null <<<"$fonts" || need+=(fonts-noto-color-emoji)
[ -e /usr/lib/x86_64-linux-gnu/dri ] || [ -e /usr/lib/aarch64-linux-gnu/dri ] || need+=(libgl1-mesa-dri)
command -v fc-list >/dev/null 2>&1 || need+=(fontconfig)
{ command -v ffmpeg >/dev/null 2>&1 && command -v ffprobe >/dev/null 2>&1; } || need+=(ffmpeg)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing system packages: ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "Please install these system packages first (as root): ${need[*]}" >&2
    echo "For example: sudo apt-get install ${need[*]}" >&2
    exit 1
  fi
fi
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi
