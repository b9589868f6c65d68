#!/usr/bin/env bash
# Cold start side by side: the bare Raylib-cs window, the game's default start (build index 0) and the game straight
# into play, interleaved so the machine's load hits all three alike; prints each run and the medians.
# Run from the repository: xvfb-run -a -s "-screen 0 1920x1080x24" bench/coldstart.sh [runs]  (after a Release build)
set -euo pipefail
runs=${1:-7}
root=$(cd "$(dirname "$0")/.." && pwd)
bare="$root/bench/BareWindow/bin/Release/net10.0/BareWindow"
game="$root/src/App/bin/Release/net10.0/ranch"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
first() { grep -o 'first frame [0-9.]*' | grep -o '[0-9.]*$'; }
declare -a b d p
for ((i = 0; i < runs; i++)); do
    b+=("$("$bare" 2>/dev/null | first)")
    rm -rf "$data"/*; d+=("$(GAME_DATA_DIR="$data/d" "$game" --bench --frames 121 2>/dev/null | first)")
    rm -rf "$data"/*; p+=("$(GAME_DATA_DIR="$data/p" "$game" --scene GamePlay --bench --frames 121 2>/dev/null | first)")
    echo "run $((i + 1)): bare ${b[i]} s, default start ${d[i]} s, straight into play ${p[i]} s"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {m=(NR%2)?a[(NR+1)/2]:(a[NR/2]+a[NR/2+1])/2; printf "median %.3f s (%.3f-%.3f)", m, a[1], a[NR]}'; }
echo "bare window:        $(median "${b[@]}")"
echo "default start:      $(median "${d[@]}")"
echo "straight into play: $(median "${p[@]}")"
