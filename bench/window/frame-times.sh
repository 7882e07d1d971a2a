#!/usr/bin/env bash
# Frame times of the game window against a bare Raylib loop that only clears, side by side in one run,
# under Xvfb with Mesa's software GL at 540x960. Prints the median and the 95th percentile of each and
# their ratio, and how long the game took to show its first frame.
#   bench/window/frame-times.sh [seconds]   (default 20; run from the repository root)
set -euo pipefail
seconds="${1:-20}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build -c Release src/Shredline -v q -nologo >/dev/null
dll="src/Shredline/bin/Release/net10.0/Shredline.dll"
run() { xvfb-run -a -n $((RANDOM % 20000 + 100)) -s "-screen 0 1280x1024x24" dotnet "$dll" "$@"; }
# Uncapped, to compare the work of a frame; then capped at 60 as players run it.
run --bare-loop --no-vsync --quit-after "$seconds" --frame-log "$out/bare.txt" 2>/dev/null
run --autoplay perfect --no-vsync --quit-after "$seconds" --data-dir "$out/data" --frame-log "$out/game.txt" 2>/dev/null
run --autoplay perfect --quit-after "$seconds" --data-dir "$out/data2" --frame-log "$out/capped.txt" 2>"$out/game.err"
python3 - "$out" <<'PY'
import sys, statistics, re
d = sys.argv[1]
def load(n):
    v = [float(x) for x in open(f"{d}/{n}.txt") if x.strip()][60:]  # skip the warm-up second
    v.sort()
    return statistics.median(v), v[int(0.95 * (len(v) - 1))], len(v)
bm, bp, bn = load("bare"); gm, gp, gn = load("game"); cm, cp, cn = load("capped")
print(f"bare loop, uncapped : median {bm:.2f} ms  p95 {bp:.2f} ms  ({bn} frames)")
print(f"game, uncapped      : median {gm:.2f} ms  p95 {gp:.2f} ms  ({gn} frames)")
print(f"ratio               : {gm/bm:.2f}x the bare loop")
print(f"game at 60 fps cap  : median {cm:.2f} ms  p95 {cp:.2f} ms  = {1000/cm:.1f} fps")
for line in open(f"{d}/game.err"):
    m = re.search(r"First frame shown (\d+) ms", line)
    if m: print(f"first frame: {m.group(1)} ms after the process started")
PY
