#!/usr/bin/env bash
# Screenshots of the whole game for a look over: every level at its start and mid-play in rounds
# 0, 1 and 9, then Win, Lose, the shop, the pause menu, the controls page, the practice chooser and
# the Gallery, one PNG each, plus a montage per round (montage-round-R.png) and one of the screens
# (montage-screens.png). Runs the game under its own Xvfb, so it works without a desktop.
# Needs Xvfb, xdotool and imagemagick (import, montage); builds the game first.
# Usage: tools/shots.sh OUT_DIR [DISPLAY_NUMBER] [WIDTHxHEIGHT]   (defaults :77 and 1280x720)
# ROUNDS="0 1 9" and SCREENS=1 (the default) pick the parts, so several displays can share the work:
#   ROUNDS=0 SCREENS=0 tools/shots.sh out 77 & ROUNDS="1 9" tools/shots.sh out 78
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:?usage: tools/shots.sh OUT_DIR [DISPLAY_NUMBER] [WIDTHxHEIGHT]}
display=${2:-77}
size=${3:-1280x720}
seed=7
start_at=1.5   # the start screen: the level is built, nothing has moved yet
mid_at=9       # well into play under the scripted winner

mkdir -p "$out"
out=$(cd "$out" && pwd)
data=$(mktemp -d)
xvfb_pid=""
cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$data"
}
trap cleanup EXIT

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
Xvfb ":$display" -screen 0 "${size}x24" -noreset >/dev/null 2>&1 &
xvfb_pid=$!
sleep 1
export DISPLAY=":$display" LIBGL_ALWAYS_SOFTWARE=1

bin=src/Desktop/bin/Release/net10.0/NineTrials.Desktop
game() { timeout 180 "$bin" --data-dir "$data" --seed "$seed" --windowed "$size" "$@"; }

# One screenshot; a failed one is reported and the table goes on.
shot() {
    local file=$1; shift
    if game --screenshot "$out/$file" "$@" >"$out/${file%.png}.log" 2>&1; then
        rm -f "$out/${file%.png}.log"
        echo "  $file"
    else
        echo "  $file FAILED (see ${file%.png}.log)"
    fi
}

for round in ${ROUNDS-0 1 9}; do
    echo "round $round"
    files=()
    for level in 1 2 3 4 5 6 7 8 9; do
        shot "L${level}-r${round}-start.png" --scene "Level_$level" --round "$round" --at "$start_at"
        shot "L${level}-r${round}-mid.png" --scene "Level_$level" --round "$round" --autoplay win --at "$mid_at"
        files+=("$out/L${level}-r${round}-start.png" "$out/L${level}-r${round}-mid.png")
    done
    existing=()
    for f in "${files[@]}"; do [ -f "$f" ] && existing+=("$f"); done
    [ ${#existing[@]} -gt 0 ] && montage "${existing[@]}" -tile 6x -geometry 426x240+3+3 -background '#222' "$out/montage-round-$round.png"
done

if [ "${SCREENS:-1}" = 0 ]; then echo "written to $out"; exit 0; fi
echo "screens"
shot Win.png --scene Win --at 2
shot Lose.png --scene Lose --at 2
shot pause.png --scene Level_1 --at 2 --menu pause
shot controls.png --scene Level_1 --at 2 --menu controls
shot chooser.png --scene Level_1 --at 2 --menu practice
shot Gallery.png --scene Gallery --at 3

# The shop opens from Level_1's skins button (top right), so it is pressed like a player would.
timeout 60 "$bin" --data-dir "$data" --seed "$seed" --windowed "$size" --scene Level_1 >"$out/shop.log" 2>&1 &
game_pid=$!
if win=$(xdotool search --sync --onlyvisible --name "Nine Trials" 2>/dev/null | head -1) && [ -n "$win" ]; then
    sleep 6
    w=${size%x*}
    xdotool mousemove --window "$win" $((w - 107)) 62 click 1
    sleep 3
    import -window root "$out/shop.png" && echo "  shop.png"
else
    echo "  shop.png FAILED (no game window)"
fi
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
rm -f "$out/shop.log"

screens=()
for f in Win Lose shop pause controls chooser Gallery; do [ -f "$out/$f.png" ] && screens+=("$out/$f.png"); done
[ ${#screens[@]} -gt 0 ] && montage "${screens[@]}" -tile 4x -geometry 426x240+3+3 -background '#222' "$out/montage-screens.png"
echo "written to $out"
