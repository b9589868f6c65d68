#!/usr/bin/env bash
# The windowed frame against a bare program drawing the same load: each run records the last frame of
# `ranch --scene ranch --bench` (GAME_RENDER_RECORD) and gives the game's frame rate, then bench/RenderBare draws that
# recorded frame (the same meshes, shaders, shadow map, target, world texts as quads and interface quads) with plain
# raylib calls. A second pair of runs times each pass with glFinish after it (GAME_PASS_TIMES in the game). Runs are
# interleaved so the machine's load hits both alike; prints each run and the best of each.
# Run from the repository: xvfb-run -a -s "-screen 0 1920x1080x24" bench/render.sh [runs]  (after a Release build)
set -euo pipefail
runs=${1:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
bare="$root/bench/RenderBare/bin/Release/net10.0/RenderBare"
game="$root/src/App/bin/Release/net10.0/ranch"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fps() { grep -o 'fps [0-9.]*' | head -1 | grep -o '[0-9.]*$'; }
declare -a g b
for ((i = 0; i < runs; i++)); do
    rm -rf "$work/data"
    g+=("$(GAME_DATA_DIR="$work/data" GAME_RENDER_RECORD="$work/frame.rfr" "$game" --scene ranch --bench --frames 720 2>/dev/null | fps)")
    b+=("$("$bare" "$work/frame.rfr" 600 2>/dev/null | fps)")
    echo "run $((i + 1)): game ${g[i]} fps, bare ${b[i]} fps"
done
best() { printf '%s\n' "$@" | sort -n | tail -1; }
bg=$(best "${g[@]}"); bb=$(best "${b[@]}")
echo "best: game $bg fps, bare $bb fps, game/bare $(awk -v g="$bg" -v b="$bb" 'BEGIN { printf "%.2f", g / b }')x"
rm -rf "$work/data"
GAME_DATA_DIR="$work/data" GAME_PASS_TIMES=1 "$game" --scene ranch --bench --frames 720 2>/dev/null | grep -o 'passes over.*' | sed 's/^/game: /'
"$bare" "$work/frame.rfr" 600 2>/dev/null | grep -o 'passes over.*' | sed 's/^/bare: /'
