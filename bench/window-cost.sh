#!/usr/bin/env bash
# The game's window cost beside a bare SDL3 window, under one Xvfb in the same run: CPU seconds per
# wall-clock second at 60 fps and peak resident memory (VmHWM), for the game idling on the main
# menu and for the game during a match against the computer (the script's autopilot plays the own
# seat, the computer the other three). Targets for each: at most 1.5x the CPU and 1.3x the memory
# of the bare window. Then the start: from the launch to the first frame on screen and to the
# first button a player can press, the median of a few starts with no room server running.
#   bench/window-cost.sh [seconds] [starts]      (with "starts", only the start is measured)
# ROLLAROO_GAME names another build of the game to measure instead of building this checkout's: its
# Rollaroo.dll (run by dotnet) or a native Rollaroo executable (an ahead-of-time build); STARTS sets how many
# starts the median of the start is taken over (3).
# Run it on cores of its own for quieter figures, e.g. `taskset -c 12-14 bench/window-cost.sh`.
set -euo pipefail

[[ -n ${ROLLAROO_GAME:-} ]] && ROLLAROO_GAME=$(realpath "$ROLLAROO_GAME")
cd "$(dirname "$0")/.."
seconds="${1:-10}"
only_starts=$([[ ${2:-} == starts ]] && echo 1 || true)
warmup=3
work="$(mktemp -d)"
pids=()
cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    # A room server the game started for one of this run's data folders would outlive the run.
    pkill -f -- "--Records:DataDirectory=$work/" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

for tool in Xvfb import compare; do
    command -v "$tool" >/dev/null || { echo "needs $tool (apt-get install xvfb imagemagick)" >&2; exit 2; }
done

dotnet build -c Release -v q -nologo bench/BareWindow/BareWindow.csproj >/dev/null
if [[ -n ${ROLLAROO_GAME:-} ]]; then
    [[ -f $ROLLAROO_GAME ]] || { echo "no game at $ROLLAROO_GAME" >&2; exit 2; }
    game=("$ROLLAROO_GAME")
    [[ $ROLLAROO_GAME == *.dll ]] && game=(dotnet "$ROLLAROO_GAME")
else
    dotnet build -c Release -v q -nologo src/Rollaroo.Desktop/Rollaroo.Desktop.csproj >/dev/null
    game=(dotnet src/Rollaroo.Desktop/bin/Release/net10.0/Rollaroo.dll)
fi

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.2; done
export DISPLAY=":$(head -n1 "$work/display")" SDL_VIDEO_DRIVER=x11 SDL_AUDIO_DRIVER=${SDL_AUDIO_DRIVER:-dummy}

# Each script writes its ready file once the game shows what is measured, then keeps it there.
cat >"$work/menu.txt" <<EOF
tap-text Play as Guest
wait-for "Play vs Computer" 60
dump $work/menu.ready
wait 86400
EOF

# A match lasts minutes at the game's own speed, far longer than a measurement; should one end
# all the same, the next one starts, so the board is in play for the whole measurement.
{
    echo 'tap-text Play as Guest'
    for round in 1 2 3 4 5 6; do
        echo 'wait-for "Play vs Computer" 60'
        echo 'tap-text Play vs Computer'
        echo 'wait-for "Start" 60'
        echo 'tap-text 4 Players'
        echo 'tap-text Start'
        echo 'wait-for Gameplay/Content/Board 60'
        [[ $round == 1 ]] && echo "dump $work/match.ready"
        echo 'play-until "Home" 3600'
        echo 'tap-text Home'
    done
    echo 'wait 86400'
} >"$work/match.txt"

ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
alive() { kill -0 "$1" 2>/dev/null; }

# Sets cpu (CPU seconds per second) and mem (peak kB) for a command run for $seconds after a warm-up. With a
# name, the warm-up starts once $work/NAME.ready exists, and the screen is grabbed at the start and
# the end of the measurement into $work/NAME.start.png and $work/NAME.end.png.
measure() {
    local name=""
    if [[ $1 == --ready ]]; then name=$2; shift 2; fi
    "$@" </dev/null >"$work/stdout" 2>"$work/stderr" &
    local pid=$!
    pids+=("$pid")
    if [[ -n $name ]]; then
        for _ in $(seq 1 600); do [[ -s "$work/$name.ready" ]] || ! alive "$pid" && break; sleep 0.1; done
        if ! [[ -s "$work/$name.ready" ]]; then
            echo "$name: the game did not get there:" >&2; cat "$work/stdout" "$work/stderr" >&2; exit 2
        fi
    fi
    sleep "$warmup"
    local c0 t0 c1 t1 hwm
    [[ -n $name ]] && import -window root "$work/$name.start.png"
    c0=$(cpu_ticks "$pid"); t0=$(date +%s.%N)
    sleep "$seconds"
    c1=$(cpu_ticks "$pid"); t1=$(date +%s.%N)
    hwm=$(awk '/VmHWM/ { print $2 }' "/proc/$pid/status")
    [[ -n $name ]] && import -window root "$work/$name.end.png"
    if ! alive "$pid"; then
        echo "${name:-$1}: ended during the measurement:" >&2; cat "$work/stdout" "$work/stderr" >&2; exit 2
    fi
    kill "$pid"; wait "$pid" 2>/dev/null || true
    cpu=$(awk -v c0="$c0" -v c1="$c1" -v t0="$t0" -v t1="$t1" -v hz="$ticks" 'BEGIN { printf "%.4f", (c1 - c0) / hz / (t1 - t0) }')
    mem=$hwm
}

# Sets first_frame, first_button (any button a player can press) and login (the login screen's "Play as
# Guest" pressable), in seconds from the launch, the median of $starts starts. Each start begins with no room
# server answering, as a player's first start of the day does, so the game starts one.
starts=${STARTS:-3}
startup() {
    local frames=() buttons=() logins=() report
    printf 'wait 30\nquit\n' >"$work/idle.txt"
    for i in $(seq 1 "$starts"); do
        pkill -f -- "--Records:DataDirectory=$work/" 2>/dev/null || true
        report="$work/startup.$i"
        local t0 pid
        t0=$(date +%s.%N)
        ROLLAROO_STARTUP_REPORT="$report" "${game[@]}" --data-dir "$work/data-start" --script "$work/idle.txt" \
            </dev/null >"$work/stdout" 2>"$work/stderr" &
        pid=$!
        pids+=("$pid")
        for _ in $(seq 1 300); do
            grep -q '^button [0-9.]* Play as Guest$' "$report" 2>/dev/null && break
            alive "$pid" || break
            sleep 0.1
        done
        kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
        if ! grep -q '^button [0-9.]* Play as Guest$' "$report" 2>/dev/null; then
            echo "start: the game did not report its login screen ready:" >&2; cat "$work/stdout" "$work/stderr" >&2; exit 2
        fi
        frames+=("$(awk -v t0="$t0" '$1 == "first-frame" { printf "%.3f", $2 - t0 }' "$report")")
        buttons+=("$(awk -v t0="$t0" '$1 == "button" { printf "%.3f", $2 - t0; exit }' "$report")")
        logins+=("$(awk -v t0="$t0" '$1 == "button" && $3 " " $4 " " $5 == "Play as Guest" { printf "%.3f", $2 - t0 }' "$report")")
    done
    first_frame=$(median "${frames[@]}") first_button=$(median "${buttons[@]}") login=$(median "${logins[@]}")
    start_all="first frame ${frames[*]}; first button ${buttons[*]}; Play as Guest ${logins[*]}"
}
median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# Pixels that differ between the screen at the start and at the end of a measurement.
changed() { compare -metric AE "$work/$1.start.png" "$work/$1.end.png" null: 2>&1 || true; }

if [[ -n $only_starts ]]; then
    startup
    printf "start, median of %d starts (s from the launch): first frame %.3f, first pressable button %.3f, \"Play as Guest\" pressable %.3f\n  each start: %s\n" \
        "$starts" "$first_frame" "$first_button" "$login" "$start_all"
    exit 0
fi

measure dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll
bare_cpu=$cpu bare_mem=$mem
measure --ready menu "${game[@]}" --data-dir "$work/data-menu" --script "$work/menu.txt"
menu_cpu=$cpu menu_mem=$mem
measure --ready match "${game[@]}" --data-dir "$work/data-match" --script "$work/match.txt"
match_cpu=$cpu match_mem=$mem
match_changed=$(changed match)
startup

awk -v bc="$bare_cpu" -v bm="$bare_mem" -v mc="$menu_cpu" -v mm="$menu_mem" -v gc="$match_cpu" -v gm="$match_mem" \
    -v s="$seconds" -v moved="$match_changed" -v ff="$first_frame" -v fb="$first_button" -v lg="$login" -v n="$starts" -v all="$start_all" 'BEGIN {
    ok = 1
    printf "over %d s at 60 fps\n", s
    printf "%-22s %8s %10s %8s %8s\n", "", "CPU s/s", "peak MB", "CPU x", "memory x"
    printf "%-22s %8.3f %10.1f\n", "bare window", bc, bm / 1024
    row("game, main menu", mc, mm)
    row("game, match vs CPU", gc, gm)
    printf "match screen: %s pixels changed between the start and the end of the measurement%s\n", moved, (moved + 0 > 0) ? "" : " (NOT PLAYING)"
    if (!(moved + 0 > 0)) ok = 0
    printf "start, median of %d starts (s from the launch): first frame %.3f, first pressable button %.3f, \"Play as Guest\" pressable %.3f\n", n, ff, fb, lg
    printf "  each start: %s\n", all
    printf "targets: CPU 1.5x, memory 1.3x: %s\n", ok ? "ok" : "MISSED"
    exit ok ? 0 : 1
}
function row(label, c, m,   cr, mr) {
    cr = c / bc; mr = m / bm
    printf "%-22s %8.3f %10.1f %7.2fx %7.2fx%s\n", label, c, m / 1024, cr, mr, (cr <= 1.5 && mr <= 1.3) ? "" : "  MISSED"
    if (cr > 1.5 || mr > 1.3) ok = 0
}'
