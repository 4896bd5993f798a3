#!/usr/bin/env bash
# Launch to first frame: the game against a bare raylib window doing the same visible work, read in one run.
# Both are published the same way, run in turn (game, bare, game, bare, ...) on one X display after a warm-up pair,
# and the ratio is taken pair by pair, so a drift in the machine's speed touches both alike.
# usage: bench/BareLaunch/compare.sh [RUNS] [r2r|jit]        (defaults: 10 r2r)
set -euo pipefail
runs=${1:-10}
mode=${2:-r2r}
case $mode in r2r) r2r=true ;; jit) r2r=false ;; *) echo "mode: r2r or jit, not '$mode'" >&2; exit 2 ;; esac
[[ $runs =~ ^[1-9][0-9]*$ ]] || { echo "RUNS: a whole number >= 1, not '$runs'" >&2; exit 2; }
if [[ -z ${DISPLAY:-} ]]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi

root=$(cd "$(dirname "$0")/../.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
flags=(-c Release -r linux-x64 --self-contained false "-p:PublishReadyToRun=$r2r" --nologo -v quiet)
dotnet publish "$root/src/Desktop" "${flags[@]}" -o "$out/game" >/dev/null
dotnet publish "$root/bench/BareLaunch" "${flags[@]}" -o "$out/bare" >/dev/null

# wall seconds of one whole process
seconds() {
    local t0 t1
    t0=$(date +%s%N)
    "$@" >/dev/null 2>&1 || echo "warning: '$1' exited with $?" >&2
    t1=$(date +%s%N)
    awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.4f\n", (b - a) / 1e9 }'
}

game=() bare=() ratio=()
for ((i = 0; i <= runs; i++)); do
    g=$(seconds "$out/game/qx-shooter" --fresh --screenshot "$out/game.png" --after 0)
    b=$(seconds "$out/bare/bare-launch" "$out/bare.png")
    ((i == 0)) && continue # warm-up: disk cache, X server
    game+=("$g") bare+=("$b") ratio+=("$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.4f\n", g / b }')")
done

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { printf "%.3f\n", (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
range() { printf '%s\n' "$@" | sort -n | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%.3f .. %.3f\n", lo, hi }'; }
echo "launch to first frame ($mode, $runs pairs, wall seconds of the whole process)"
echo "  game   median $(median "${game[@]}")   ($(range "${game[@]}"))"
echo "  bare   median $(median "${bare[@]}")   ($(range "${bare[@]}"))"
echo "  ratio  median $(median "${ratio[@]}")   ($(range "${ratio[@]}"))"
