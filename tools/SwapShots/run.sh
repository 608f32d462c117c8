#!/usr/bin/env bash
# Plays the two world swaps a player meets first in the real window on a virtual display, pressing keys as a
# player would, and takes a screenshot every 100 ms of each:
#   play: a fresh start's language choice, then Play on the main menu, the Jungle's flight and its intro;
#   next: the Jungle's last level (from a save that stands there) solved by its solution, the chest, Next world,
#         the Ice's flight and its intro.
# Then it counts the colours of every screenshot: a screenshot of a single colour is a blank window and fails the run.
#
#   tools/SwapShots/run.sh [folder]     (screenshots and a contact sheet per journey go to the folder)
set -uo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/../.."
root="$PWD"
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
display=":$((300 + RANDOM % 100))"
dotnet build src/Vellowick -c Release -v quiet -nologo >/dev/null || exit 2
game="$root/src/Vellowick/bin/Release/net10.0/Vellowick.dll"

Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
pid="" shooting="" window=""
trap 'kill $shooting $pid 2>/dev/null; kill "$xvfb" 2>/dev/null' EXIT
sleep 1
export DISPLAY="$display"

# A key held for a few frames, so the game sees it whatever its frame rate.
press() {
    xdotool keydown --window "$window" "$1"
    sleep 0.12
    xdotool keyup --window "$window" "$1"
    sleep "${2:-0.3}"
}

# Waits until the game's log holds a line $2 times (a world's level camera found, say), for at most $3 seconds.
await_log() {
    local log="$1" count="$2" seconds="$3"
    for _ in $(seq 1 $((seconds * 10))); do
        [ "$(grep -c "Spend .* frames on looking for MoveToLevel" "$log")" -ge "$count" ] && return 0
        sleep 0.1
    done
    echo "the game did not load world scene number $count within $seconds s" >&2
    return 1
}

start_shots() {
    mkdir -p "$out/$1"
    rm -f "$out/$1"/*.ppm
    (
        i=0
        while :; do
            import -window "$window" -depth 8 "$out/$1/$(printf %04d "$i").ppm" 2>/dev/null &
            i=$((i + 1))
            sleep 0.1
        done
    ) &
    shooting=$!
}

stop_shots() {
    kill "$shooting" 2>/dev/null
    wait "$shooting" 2>/dev/null
    shooting=""
    sleep 0.5
}

start_game() {
    local config="$1"
    XDG_CONFIG_HOME="$config" dotnet "$game" --scene MainMenu >"$config/game.log" 2>&1 &
    pid=$!
    window=""
    for _ in $(seq 1 300); do
        window="$(xdotool search --name Vellowick 2>/dev/null | head -1)"
        [ -n "$window" ] && break
        sleep 0.1
    done
    if [ -z "$window" ]; then
        echo "the game's window did not open; its log: $config/game.log" >&2
        exit 1
    fi
    sleep 3
    xdotool mousemove 2 2
    xdotool windowfocus --sync "$window"
}

stop_game() {
    kill "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    pid=""
    rm -rf "$config"
}

failed=0

# ---------------------------------------------------------------- play: a fresh start
config="$(mktemp -d)"
start_game "$config"
press Down                       # the first key brings the focus to the first language
press Return 1.5                 # English; the main menu opens with Play in focus
start_shots play
press Return 0                   # Play
await_log "$config/game.log" 1 30 || failed=1
sleep 7                          # the flight and the intro
stop_shots
stop_game

# ---------------------------------------------------------------- next: from the Jungle's last level
config="$(mktemp -d)"
levels="$(grep -m1 '^levels' content/worlds.toml)"
last="$(echo "$levels" | grep -o '"[^"]*"' | tail -1 | tr -d '"')"
count="$(echo "$levels" | grep -o '"[^"]*"' | wc -l)"
solution="$(grep -m1 '^solution' "content/levels/$last" | sed 's/.*= *//')"
mkdir -p "$config/vellowick"
save=$(printf 'GameStartedOnce = true\nLastPlayedWorld = 0\nLastPlayedLevel = %d\n\n[[WorldDatas]]\nUnlockedLevels = %d\n' \
    "$((count - 1))" "$(((1 << count) - 1))")
printf '{"ints": {}, "floats": {}, "strings": {"savedata": %s}}\n' "$(printf '%s' "$save" | python3 -c 'import json,sys; print(json.dumps(sys.stdin.read()))')" \
    >"$config/vellowick/prefs.json"
start_game "$config"
press Right                      # the focus comes back to Play
press Return 0
await_log "$config/game.log" 1 30 || failed=1
sleep 2
for (( i = 0; i < ${#solution}; i++ )); do
    case "${solution:i:1}" in
        U) press Up 0.45 ;;
        D) press Down 0.45 ;;
        L) press Left 0.45 ;;
        R) press Right 0.45 ;;
    esac
done
sleep 8                          # the chest opens and the outro comes up with Next world in focus
start_shots next
press Return 0                   # Next world
await_log "$config/game.log" 2 30 || failed=1
sleep 7
stop_shots
stop_game

# ---------------------------------------------------------------- what the screenshots show
for journey in play next; do
    shots=("$out/$journey"/*.ppm)
    blank=0
    fewest=""
    for shot in "${shots[@]}"; do
        colours="$(identify -format %k "$shot" 2>/dev/null || echo 0)"
        [ "$colours" = 0 ] && continue
        if [ "$colours" -le 1 ]; then
            blank=$((blank + 1))
            echo "$journey: $(basename "$shot") is a single colour"
        fi
        if [ -z "$fewest" ] || [ "$colours" -lt "${fewest%% *}" ]; then
            fewest="$colours $(basename "$shot")"
        fi
    done
    montage "${shots[@]}" -tile 10x -geometry 192x108+2+2 "$out/$journey-sheet.png" 2>/dev/null
    echo "$journey: ${#shots[@]} screenshots, $blank of a single colour, the fewest colours $fewest; sheet $out/$journey-sheet.png"
    [ "$blank" -gt 0 ] && failed=1
done
exit "$failed"
