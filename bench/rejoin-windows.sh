#!/usr/bin/env bash
# Two game windows in one online match of two on a room server of this run; one of them reaches the
# server through a TCP relay, which is killed for a few seconds mid-match and started again. Pictures
# of both windows while the relay is down and after it is back, and of each window's result.
#   bench/rejoin-windows.sh [output-folder]      (CUT_SECONDS=5 by default)
# Runs in a network namespace of its own (unshare -n, so as root): the server, the relay and both
# windows only see each other. Needs Xvfb, imagemagick (import) and python3; build first
# (dotnet build Rollaroo.slnx). Exits 1 unless exactly one window ends on "YOU WIN".
set -euo pipefail

cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-$(mktemp -d)}")"
cut_seconds="${CUT_SECONDS:-5}"
if [[ -z "${ROLLAROO_REJOIN_NAMESPACE:-}" ]]; then
    mkdir -p "$out"
    exec unshare -n env ROLLAROO_REJOIN_NAMESPACE=1 CUT_SECONDS="$cut_seconds" "$0" "$out"
fi

for tool in Xvfb import python3; do
    command -v "$tool" >/dev/null || { echo "needs $tool" >&2; exit 2; }
done

ip link set lo up
server_port=5391
relay_port=5392
game=src/Rollaroo.Desktop/bin/Debug/net10.0/Rollaroo.dll
server=src/Rollaroo.Server/bin/Debug/net10.0/Rollaroo.Server.dll
pids=()
relay=""
cleanup() {
    [[ -n "$relay" ]] && kill "$relay" 2>/dev/null || true
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
}
trap cleanup EXIT

# The relay: every connection to its port is piped to the server's. Killed, its connections go down
# with it and nothing listens on its port until it is started again.
cat >"$out/relay.py" <<'EOF'
import asyncio, sys

async def pipe(reader, writer):
    try:
        while data := await reader.read(65536):
            writer.write(data)
            await writer.drain()
    except ConnectionError:
        pass
    finally:
        writer.close()

async def serve(device_reader, device_writer):
    server_reader, server_writer = await asyncio.open_connection("127.0.0.1", int(sys.argv[2]))
    await asyncio.gather(pipe(device_reader, server_writer), pipe(server_reader, device_writer))

async def main():
    listener = await asyncio.start_server(serve, "127.0.0.1", int(sys.argv[1]), reuse_address=True)
    async with listener:
        await listener.serve_forever()

asyncio.run(main())
EOF
start_relay() {
    python3 "$out/relay.py" "$relay_port" "$server_port" >>"$out/relay.log" 2>&1 &
    relay=$!
}

dotnet "$server" --urls "http://127.0.0.1:$server_port" --Records:DataDirectory="$out/server" >"$out/server.log" 2>&1 &
pids+=($!)
start_relay

# A display for each window, so that neither covers the other in the pictures.
displays=()
for window in direct relayed; do
    Xvfb -displayfd 3 -screen 0 540x960x24 -nolisten tcp 3>"$out/$window.display" >/dev/null 2>&1 &
    pids+=($!)
    for _ in $(seq 1 100); do [[ -s "$out/$window.display" ]] && break; sleep 0.2; done
    displays+=(":$(head -n1 "$out/$window.display")")
done

for _ in $(seq 1 100); do
    python3 -c "import socket; socket.create_connection(('127.0.0.1', $server_port), 1)" 2>/dev/null && break
    sleep 0.2
done

# Each window: a guest, random matchmaking for two, then play to the result. The relayed one takes a
# picture of itself the moment it shows that it is reconnecting.
script() {
    local window=$1
    echo 'tap-text Play as Guest'
    echo 'wait-for "Play Online" 30'
    echo 'tap-text Play Online'
    echo 'wait-for "2 Players" 30'
    echo 'tap-text 2 Players'
    echo 'wait-for Gameplay/Content/Undo 90'
    echo "dump $out/$window-in-match.txt"
    if [[ $window == relayed ]]; then
        echo 'play-until Connecting/Content/Hint 600'
        echo "screenshot $out/relayed-reconnecting-own.png"
        echo "dump $out/relayed-reconnecting.txt"
    fi
    echo 'play-until "Home" 900'
    echo "dump $out/$window-result.txt"
    echo "screenshot $out/$window-result.png"
    echo 'quit'
}

games=()
i=0
for window in direct relayed; do
    script "$window" >"$out/$window.script"
    port=$server_port
    [[ $window == relayed ]] && port=$relay_port
    DISPLAY="${displays[$i]}" SDL_VIDEO_DRIVER=x11 SDL_AUDIO_DRIVER=dummy ROLLAROO_RENDERER=software \
        dotnet "$game" --data-dir "$out/$window-data" --server "http://127.0.0.1:$port" --no-ads --window 540x960 \
        --script "$out/$window.script" >"$out/$window.log" 2>&1 &
    games+=($!)
    pids+=($!)
    i=$((i + 1))
done

for _ in $(seq 1 600); do
    [[ -s "$out/direct-in-match.txt" && -s "$out/relayed-in-match.txt" ]] && break
    sleep 0.2
done
[[ -s "$out/relayed-in-match.txt" ]] || { echo "the windows never met in a match; see $out/*.log" >&2; exit 1; }

# A few turns, then the relayed window's network goes for a few seconds.
sleep 8
import -display "${displays[0]}" -window root "$out/direct-before.png"
import -display "${displays[1]}" -window root "$out/relayed-before.png"
kill -9 "$relay"
wait "$relay" 2>/dev/null || true
relay=""
echo "relay down at $(date +%T)" >>"$out/relay.log"
for second in $(seq 1 "$cut_seconds"); do
    sleep 1
    import -display "${displays[0]}" -window root "$out/direct-during-$second.png"
    import -display "${displays[1]}" -window root "$out/relayed-during-$second.png"
done
start_relay
echo "relay up at $(date +%T)" >>"$out/relay.log"
sleep 6
import -display "${displays[0]}" -window root "$out/direct-after.png"
import -display "${displays[1]}" -window root "$out/relayed-after.png"

status=0
for game_pid in "${games[@]}"; do
    wait "$game_pid" || status=$?
done

wins=$(cat "$out/direct-result.txt" "$out/relayed-result.txt" 2>/dev/null | grep -c $'^Canvas/WinningScreen/Content/Result\t.*label=YOU WIN' || true)
echo "windows exited $status; results: $(grep -ho $'label=YOU [A-Z]*' "$out/direct-result.txt" "$out/relayed-result.txt" 2>/dev/null | tr '\n' ' ')"
echo "pictures and logs in $out"
[[ $status == 0 && $wins == 1 ]]
