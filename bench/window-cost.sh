#!/usr/bin/env bash
# The game's window cost beside a bare SDL3 window, under one Xvfb in the same run: CPU seconds per
# wall-clock second at 60 fps and peak resident memory (VmHWM). Targets: at most 1.5x the CPU and
# 1.3x the memory of the bare window.
#   bench/window-cost.sh [seconds]
set -euo pipefail

cd "$(dirname "$0")/.."
seconds="${1:-10}"
warmup=3
work="$(mktemp -d)"
pids=()
cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    rm -rf "$work"
}
trap cleanup EXIT

dotnet build -c Release -v q -nologo bench/BareWindow/BareWindow.csproj >/dev/null
dotnet build -c Release -v q -nologo src/Rollaroo.Desktop/Rollaroo.Desktop.csproj >/dev/null

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.2; done
export DISPLAY=":$(head -n1 "$work/display")" SDL_VIDEO_DRIVER=x11 SDL_AUDIO_DRIVER=${SDL_AUDIO_DRIVER:-dummy}

ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

# Prints "cpu-seconds-per-second peak-kB" for a command run for $seconds after a warm-up.
measure() {
    "$@" </dev/null >/dev/null 2>"$work/stderr" &
    local pid=$!
    pids+=("$pid")
    sleep "$warmup"
    local c0 t0 c1 t1 hwm
    c0=$(cpu_ticks "$pid"); t0=$(date +%s.%N)
    sleep "$seconds"
    c1=$(cpu_ticks "$pid"); t1=$(date +%s.%N)
    hwm=$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status")
    kill "$pid"; wait "$pid" 2>/dev/null || true
    awk -v c0="$c0" -v c1="$c1" -v t0="$t0" -v t1="$t1" -v hz="$ticks" -v hwm="$hwm" \
        'BEGIN { printf "%.4f %d\n", (c1 - c0) / hz / (t1 - t0), hwm }'
}

read -r bare_cpu bare_mem < <(measure dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll)
read -r game_cpu game_mem < <(measure dotnet src/Rollaroo.Desktop/bin/Release/net10.0/Rollaroo.dll --data-dir "$work/data")

awk -v bc="$bare_cpu" -v bm="$bare_mem" -v gc="$game_cpu" -v gm="$game_mem" -v s="$seconds" 'BEGIN {
    cr = gc / bc; mr = gm / bm
    printf "over %d s at 60 fps\n", s
    printf "bare window: %.3f CPU s/s, peak %.1f MB\n", bc, bm / 1024
    printf "game (board): %.3f CPU s/s, peak %.1f MB\n", gc, gm / 1024
    printf "CPU %.2fx (target 1.5x) %s, memory %.2fx (target 1.3x) %s\n", cr, cr <= 1.5 ? "ok" : "MISSED", mr, mr <= 1.3 ? "ok" : "MISSED"
    exit (cr <= 1.5 && mr <= 1.3) ? 0 : 1
}'
