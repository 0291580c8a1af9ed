#!/usr/bin/env bash
# Starts the built ChimeCall without building: the content server on loopback unless one already answers there,
# then the app with every option given. ./run calls this after the build; the desktop entry calls it with a link.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
CONFIG="${CONFIG:-Release}"
APP="$ROOT/src/ChimeCall/bin/$CONFIG/net10.0/ChimeCall.dll"
SERVER_DLL="$ROOT/src/ContentServer/bin/$CONFIG/net10.0/ContentServer.dll"
[ -f "$APP" ] && [ -f "$SERVER_DLL" ] || { echo "launch: ChimeCall is not built; run ./run once" >&2; exit 1; }
PORT="${CHIMECALL_SERVER_PORT:-8765}"
answering() { (exec 3<>/dev/tcp/127.0.0.1/"$PORT") 2>/dev/null; }

# Options that only print or install need no server, nor does a run given a server of its own.
for arg in "$@"; do
  case "$arg" in
    -h|-\?|--help|--version|--install-desktop|--uninstall-desktop|--server|--server=*) exec dotnet "$APP" "$@" ;;
  esac
done

# A second launch (a link from the desktop) finds the first one's server answering and leaves it alone.
if answering; then
  exec dotnet "$APP" --server "http://127.0.0.1:$PORT" "$@"
fi
mkdir -p "$ROOT/build/logs" "$ROOT/build/server-data"
dotnet "$SERVER_DLL" --root "$ROOT/build/content/Server" --db "$ROOT/build/server-data/events.sqlite" \
  --urls "http://127.0.0.1:$PORT" >"$ROOT/build/logs/content-server.log" 2>&1 &
SERVER=$!
trap 'kill $SERVER 2>/dev/null || true; wait $SERVER 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do
  answering && break
  kill -0 $SERVER 2>/dev/null || { echo "launch: the content server did not start; see build/logs/content-server.log" >&2; break; }
  sleep 0.1
done
dotnet "$APP" --server "http://127.0.0.1:$PORT" "$@"
