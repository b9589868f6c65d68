#!/usr/bin/env bash
# The built game's own frame figures, as shipped: a new game headless, straight into play, 1800 frames after the
# warm-up; each run's --stats line (steady frames' mean, p99, worst and bytes per frame; save frames apart) and the
# best run by steady mean. The machine's load is printed first: on a shared machine compare runs taken together.
# Run from anywhere after a Release build: bench/frames.sh [runs] [frames]
set -euo pipefail
runs=${1:-3}
frames=${2:-1800}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/App/bin/Release/net10.0/ranch"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
best=""
for ((i = 1; i <= runs; i++)); do
    rm -rf "${data:?}"/*
    line=$(GAME_DATA_DIR="$data/run" "$game" --headless --frames "$frames" --stats --scene GamePlay 2>/dev/null | grep '^stats:')
    echo "run $i: ${line#stats: }"
    mean=$(grep -o 'steady [0-9]* frames, mean [0-9.]*' <<<"$line" | grep -o '[0-9.]*$')
    if [[ -z "$best" ]] || awk "BEGIN { exit !($mean < ${best%% *}) }"; then best="$mean run $i"; fi
done
echo "best steady mean: ${best% run*} ms (run ${best##* })"
