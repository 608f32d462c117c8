#!/usr/bin/env bash
# Opens the game's window on a virtual display and takes the display away at a random moment around the window's
# opening, again and again, then counts the exit codes. Every run must end with code 1 and the reason in its log
# ("The game stops: ..."); a 139 would be a segmentation fault.
#
#   tools/DisplayRace/run.sh [runs] [earliest seconds] [latest seconds]
set -uo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/../.."
runs="${1:-30}" from="${2:-0.2}" to="${3:-1.5}"
display=":$((200 + RANDOM % 100))"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/Vellowick -c Debug -v quiet -nologo >/dev/null || exit 2

for i in $(seq 1 "$runs"); do
    Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
    xvfb=$!
    sleep 1
    DISPLAY="$display" XDG_CONFIG_HOME="$work/config" timeout 60 \
        dotnet src/Vellowick/bin/Debug/net10.0/Vellowick.dll --frames 600 >"$work/run-$i.log" 2>&1 &
    game=$!
    sleep "$(awk -v a="$from" -v b="$to" -v s="$RANDOM" 'BEGIN { srand(s); print a + rand() * (b - a) }')"
    kill -9 "$xvfb" 2>/dev/null
    wait "$game"
    echo "exit $?"
    wait "$xvfb" 2>/dev/null
done | sort | uniq -c
echo "stopped with a reason: $(grep -l "The game stops:" "$work"/run-*.log 2>/dev/null | wc -l) of $runs"
