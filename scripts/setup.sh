#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks (system packages), restores and builds the solution,
# and brings build/content up to date. Sourced by ./run and ./test.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$ROOT"

# Programs and fonts the app and the content build use at run time.
need=()
command -v ffmpeg   >/dev/null 2>&1 || need+=(ffmpeg)
command -v ffprobe  >/dev/null 2>&1 || need+=(ffmpeg)
command -v espeak-ng >/dev/null 2>&1 || need+=(espeak-ng)
command -v sox      >/dev/null 2>&1 || need+=(sox)
command -v Xvfb     >/dev/null 2>&1 || need+=(xvfb)
command -v xdg-open >/dev/null 2>&1 || need+=(xdg-utils)
[ -d /usr/share/fonts/opentype/noto ] || need+=(fonts-noto-cjk)
[ -d /usr/share/fonts/truetype/dejavu ] || need+=(fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}" >&2
  SUDO=""
  [ "$(id -u)" -eq 0 ] || SUDO="sudo"
  $SUDO apt-get update -qq >&2
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >&2
fi
command -v dotnet >/dev/null 2>&1 || { echo "setup: the .NET 10 SDK (dotnet) is required" >&2; exit 1; }

CONFIG="${CONFIG:-Release}"
echo "setup: building ($CONFIG)" >&2
dotnet build ChimeCall.slnx -c "$CONFIG" -nologo -clp:ErrorsOnly -v:q >&2

# The content builder skips every step whose inputs did not change, so this is quick when nothing did.
echo "setup: content build" >&2
dotnet "tools/ContentBuilder/bin/$CONFIG/net10.0/ContentBuilder.dll" >&2
