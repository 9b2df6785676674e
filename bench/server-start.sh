#!/usr/bin/env bash
# The room server's start as the game makes it: `dotnet Rollaroo.Server.dll` with the game's arguments (loopback
# endpoint, records in a fresh data folder, an end when idle), timed from the launch to its "Rooms hub listening
# on" line and, where the server writes one, to its "Rooms ready" line (the silo up, which a hub connection waits
# for), and its resident memory (VmRSS, and the peak VmHWM) a second after the later of the two. Prints each start,
# then the median and the spread (lowest, highest) of the starts. The game starts its server with DOTNET_TieredPGO=0
# (Online/ServerLaunch); give it here too to time the server as the game runs it.
#   bench/server-start.sh [starts] [server folder]
# Without a folder it builds the server (Release) and times src/Rollaroo.Server/bin/Release/net10.0; a folder of
# another build (a checkout of an older commit, a published server) is timed as it is. Extra environment for the
# server goes in front, e.g. `DOTNET_TieredPGO=0 bench/server-start.sh 20`. Run it on cores of its own for quieter
# figures, e.g. `taskset -c 12-14 bench/server-start.sh 20`.
set -euo pipefail

cd "$(dirname "$0")/.."
starts="${1:-15}"
folder="${2:-}"
if [[ -z $folder ]]; then
    dotnet build -c Release -v q -nologo src/Rollaroo.Server/Rollaroo.Server.csproj >/dev/null
    folder=src/Rollaroo.Server/bin/Release/net10.0
fi
server="$folder/Rollaroo.Server.dll"
[[ -f $server ]] || { echo "no $server" >&2; exit 2; }

work="$(mktemp -d)"
pid=""
cleanup() {
    [[ -n $pid ]] && kill "$pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
now_ms() { local t; t=$(date +%s%N); echo $((t / 1000000)); }
status_kb() { awk -v key="$2:" '$1 == key { print $2 }' "/proc/$1/status"; }

# A server older than the "Rooms ready" line (its text is UTF-16 in the assembly) is ready when it listens.
writes_ready=$(grep -qaP 'R\x00o\x00o\x00m\x00s\x00 \x00r\x00e\x00a\x00d\x00y' "$server" && echo 1 || true)
times=() readies=() rss=() hwm=()
for start in $(seq 1 "$starts"); do
    data="$work/data$start"
    mkdir -p "$data"
    port=$(free_port)
    began=$(now_ms)
    dotnet "$server" \
        "--Kestrel:Endpoints:Loopback:Url=http://127.0.0.1:$port" \
        "--Network:SettingsFile=$data/network.json" \
        "--Records:DataDirectory=$data" \
        "--Rooms:ExitWhenIdle=00:01:00" \
        "--Logging:LogLevel:Rollaroo.Server=Information" \
        </dev/null >"$data/server.log" 2>&1 &
    pid=$!
    listening="" ready=""
    for _ in $(seq 1 20000); do
        if [[ -z $listening ]] && grep -q "Rooms hub listening on http://127.0.0.1:$port" "$data/server.log"; then listening=$(now_ms); fi
        if [[ -z $ready ]] && grep -q "Rooms ready" "$data/server.log"; then ready=$(now_ms); fi
        [[ -n $listening ]] && [[ -n $ready || -z $writes_ready ]] && break
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.002
    done
    ready=${ready:-$listening}
    if [[ -z $listening ]]; then
        echo "start $start: the server did not say it listens; its log:" >&2
        cat "$data/server.log" >&2
        exit 1
    fi
    sleep 1
    times+=($((listening - began)))
    readies+=($((ready - began)))
    rss+=($(status_kb "$pid" VmRSS))
    hwm+=($(status_kb "$pid" VmHWM))
    printf 'start %2d: listening after %4d ms, ready after %4d ms, %6.1f MB resident (peak %6.1f MB)\n' "$start" "${times[-1]}" "${readies[-1]}" \
        "$(echo "${rss[-1]} / 1024" | bc -l)" "$(echo "${hwm[-1]} / 1024" | bc -l)"
    kill "$pid"
    wait "$pid" 2>/dev/null || true
    pid=""
done

# Median, lowest and highest of the arguments.
summary() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%s (%s-%s)", m, v[1], v[NR] }'; }
mb() { for kb in "$@"; do echo $((kb / 1024)); done; }
echo "$server, $starts starts: listening after $(summary "${times[@]}") ms, ready after $(summary "${readies[@]}") ms, resident $(summary $(mb "${rss[@]}")) MB, peak $(summary $(mb "${hwm[@]}")) MB (median, lowest-highest)"
