#!/usr/bin/env bash
# Runs inside a virtual X server: opens the roads demo in a window, taps the middle of the map once with xdotool
# (the press and release arrive back to back, well inside one frame) and fails unless the game logs the tile click.
# Usage: window_click.sh APP_DLL DATA_DIR LOG
set -euo pipefail
app="$1" data="$2" log="$3"

dotnet "$app" --frames 5400 --scene RoadsDemo --data-dir "$data" >"$log" 2>&1 &
pid=$!
stop() { kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; }
trap stop EXIT

waitfor() { # pattern, tenths of a second
    for _ in $(seq 1 "$2"); do
        grep -qE "$1" "$log" && return 0
        kill -0 "$pid" 2>/dev/null || return 1
        sleep 0.1
    done
    return 1
}

waitfor "^Scene loaded: RoadsDemo$" 600 || { echo "the roads demo window did not load its scene" >&2; cat "$log" >&2; exit 1; }
window="$(xdotool search --sync --name Velmora | head -1)"
# The pointer enters first and the map gets a few frames, so the tap finds the window focused with the pointer inside.
xdotool mousemove --window "$window" 270 480
sleep 1
xdotool click 1
waitfor "\[Info\] \(RoadsDemo\) Tile [0-9]+ clicked" 100 || { echo "a tap in the window did not reach the map" >&2; cat "$log" >&2; exit 1; }
grep -E "Tile [0-9]+ clicked" "$log"
