#!/usr/bin/env bash
# Frame times of the game window against a bare Raylib loop that only clears, side by side in one run,
# under Xvfb with Mesa's software GL. Both open their window the same way, so they get the same
# anti-aliasing (off on a software renderer). For each run it prints the median, p95 and p99 frame,
# the frame rate as frames over the total time (so missed frames show), the frames over 20 ms, and how
# long the game took to show its first frame. The game runs once at each graphics level (--quality high,
# with the sun's shadows, and low, without), and each level's median frame is set against the bare loop's.
#   bench/window/frame-times.sh [seconds] [rounds]   (defaults 20 and 1; run from the repository root)
# Rounds interleave the runs (bare, game, ...) so that a busy machine weighs on all of them alike; the
# summary gives the median of the rounds. Set BASE=path/to/other/Shredline.dll to measure another build
# in the same rounds, next to this one. The last two runs of a round are the game capped at 60 fps at
# 1080x1920 for RACE_SECONDS (default 35: the start screen, one whole race and the shredding), high then low.
# The runs keep their art cache in a folder of their own, filled by one start of each build before
# the rounds (its first frame is reported as the first start's); the published build (ReadyToRun, as
# shipped) is started once a round for its first frame.
set -euo pipefail
seconds="${1:-20}"
rounds="${2:-1}"
race_seconds="${RACE_SECONDS:-35}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build -c Release src/Shredline -v q -nologo >/dev/null
dotnet publish src/Shredline -c Release -o "$out/publish" -v q -nologo >/dev/null
export SHREDLINE_CACHE_DIR="$out/cache"
builds=("new=src/Shredline/bin/Release/net10.0/Shredline.dll")
if [[ -n "${BASE:-}" ]]; then builds+=("base=$BASE"); fi
# A busy machine now and then fails to bring up the virtual display: such a run is tried again.
run() {
  for try in 1 2 3; do
    xvfb-run -a -n $((RANDOM % 20000 + 100)) -s "-screen 0 1280x1024x24" dotnet "$@" && return 0
    sleep 1
  done
  return 1
}
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
for b in "${builds[@]}" "published=$out/publish/Shredline.dll"; do
  run "${b#*=}" --quit-after 3 --data-dir "$out/d.${b%%=*}.first" 2>"$out/${b%%=*}.first.err" >/dev/null
done
for ((r = 1; r <= rounds; r++)); do
  run "$out/publish/Shredline.dll" --quit-after 3 --data-dir "$out/d.published.$r" 2>"$out/published.$r.err" >/dev/null
  for b in "${builds[@]}"; do
    name="${b%%=*}"; dll="${b#*=}"
    run "$dll" --bare-loop --no-vsync --quit-after "$seconds" --frame-log "$out/$name.bare.$r.txt" 2>/dev/null
    run "$dll" --autoplay perfect --quality high --no-vsync --quit-after "$seconds" --data-dir "$out/d.$name.$r.a" --frame-log "$out/$name.game.$r.txt" 2>"$out/$name.game.$r.err"
    run "$dll" --autoplay perfect --quality low --no-vsync --quit-after "$seconds" --data-dir "$out/d.$name.$r.l" --frame-log "$out/$name.low.$r.txt" 2>/dev/null
    run "$dll" --autoplay perfect --quit-after "$seconds" --data-dir "$out/d.$name.$r.b" --frame-log "$out/$name.capped.$r.txt" 2>/dev/null
    run "$dll" --autoplay perfect --quality high --quit-after "$race_seconds" --size 1080x1920 --data-dir "$out/d.$name.$r.c" --frame-log "$out/$name.big.$r.txt" 2>/dev/null
    run "$dll" --autoplay perfect --quality low --quit-after "$race_seconds" --size 1080x1920 --data-dir "$out/d.$name.$r.cl" --frame-log "$out/$name.biglow.$r.txt" 2>/dev/null
  done
done
echo "load average at end:   $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$out" "$rounds" "${builds[@]}" <<'PY'
import sys, statistics, re, os
d, rounds, builds = sys.argv[1], int(sys.argv[2]), [b.split("=", 1)[0] for b in sys.argv[3:]]
def stats(path):
    v = [float(x) for x in open(path) if x.strip()][60:]  # the first second is warm-up
    s = sorted(v)
    q = lambda p: s[min(len(s) - 1, int(p * (len(s) - 1) + 0.5))]
    return dict(median=statistics.median(s), p95=q(0.95), p99=q(0.99), fps=len(v) / (sum(v) / 1000), over20=sum(x > 20 for x in v), n=len(v))
def first_frame(path):
    for line in open(path):
        m = re.search(r"First frame shown (\d+) ms", line)
        if m: return int(m.group(1))
def med(xs): return statistics.median(xs)
for b in builds:
    runs = {k: [stats(f"{d}/{b}.{k}.{r}.txt") for r in range(1, rounds + 1)] for k in ("bare", "game", "low", "capped", "big", "biglow")}
    print(f"== {b} (median of {rounds} round{'s' if rounds > 1 else ''})")
    for k, title in (("bare", "bare loop, uncapped, 540x960"), ("game", "game high, uncapped, 540x960"), ("low", "game low, uncapped, 540x960"),
                     ("capped", "game at 60 fps cap, 540x960"), ("big", "game high, 60 fps cap, 1080x1920"), ("biglow", "game low, 60 fps cap, 1080x1920")):
        rs = runs[k]
        print(f"{title:31}: median {med([x['median'] for x in rs]):6.2f} ms  p95 {med([x['p95'] for x in rs]):6.2f}  p99 {med([x['p99'] for x in rs]):6.2f}"
              f"  {med([x['fps'] for x in rs]):6.1f} fps  over 20 ms {med([x['over20'] for x in rs]):5.0f} of {med([x['n'] for x in rs]):5.0f}"
              f" ({100 * med([x['over20'] / x['n'] for x in rs]):.1f}%)")
    for k, title in (("game", "ratio high / bare loop"), ("low", "ratio low / bare loop")):
        ratios = [g['median'] / b_['median'] for g, b_ in zip(runs[k], runs["bare"])]
        print(f"{title:31}: {med(ratios):.2f}x (rounds: {', '.join(f'{x:.2f}' for x in ratios)})")
    ratios = [h['median'] / l['median'] for h, l in zip(runs["game"], runs["low"])]
    print(f"{'ratio high / low':31}: {med(ratios):.2f}x (rounds: {', '.join(f'{x:.2f}' for x in ratios)})")
    ff = [first_frame(f"{d}/{b}.game.{r}.err") for r in range(1, rounds + 1)]
    ff = [x for x in ff if x is not None]
    if ff: print(f"{'first frame':31}: {med(ff):.0f} ms after the process started (rounds: {', '.join(map(str, ff))})")
    first = first_frame(f"{d}/{b}.first.err")
    if first is not None: print(f"{'first frame, first start':31}: {first} ms (art painted, nothing in the cache yet)")
pf = [first_frame(f"{d}/published.{r}.err") for r in range(1, rounds + 1)]
pf = [x for x in pf if x is not None]
if pf: print(f"== published build (ReadyToRun)\n{'first frame':31}: {med(pf):.0f} ms after the process started (rounds: {', '.join(map(str, pf))})")
PY
