#!/usr/bin/env bash
# Frame times of the window on the start screen and with the garage open (its camera painting the
# turning car every frame it moves), side by side, under Xvfb with Mesa's software GL, uncapped at
# 540x960. The garage is opened by a tap on its button 1.5 s in; frames of the first 4 s are left out.
#   bench/window/garage-frames.sh [seconds] [rounds]   (defaults 10 and 3; run from the repository root)
# Rounds interleave the runs so that a busy machine weighs on all of them alike; the summary gives the
# median of the rounds' medians. Set BASE=path/to/other/Shredline.dll to measure another build in the
# same rounds.
set -euo pipefail
seconds="${1:-10}"
rounds="${2:-3}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build -c Release src/Shredline -v q -nologo >/dev/null
export SHREDLINE_CACHE_DIR="$out/cache"
builds=("new=src/Shredline/bin/Release/net10.0/Shredline.dll")
if [[ -n "${BASE:-}" ]]; then builds+=("base=$BASE"); fi
# Past the first race, so that the start screen shows the garage button.
dotnet "${builds[0]#*=}" --headless --autoplay perfect --races 1 --data-dir "$out/seed" >/dev/null
run() {
  for try in 1 2 3; do
    rm -rf "$out/d"; cp -r "$out/seed" "$out/d"
    xvfb-run -a -n $((RANDOM % 20000 + 100)) -s "-screen 0 1280x1024x24" dotnet "$@" --data-dir "$out/d" 2>/dev/null >/dev/null && return 0
    sleep 1
  done
  return 1
}
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
for ((r = 1; r <= rounds; r++)); do
  for b in "${builds[@]}"; do
    name="${b%%=*}"; dll="${b#*=}"
    run "$dll" --no-vsync --seed 1 --quit-after "$seconds" --frame-log "$out/$name.start.$r.txt"
    run "$dll" --no-vsync --seed 1 --tap 158,1140@1.5 --quit-after "$seconds" --frame-log "$out/$name.garage.$r.txt"
  done
done
echo "load average at end:   $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$out" "$rounds" "${builds[@]}" <<'PY'
import sys, statistics
d, rounds, builds = sys.argv[1], int(sys.argv[2]), [b.split("=", 1)[0] for b in sys.argv[3:]]
def median_after(path, skip_ms=4000):
    t, kept = 0.0, []
    for line in open(path):
        if not line.strip(): continue
        x = float(line); t += x
        if t > skip_ms: kept.append(x)
    return statistics.median(kept)
for b in builds:
    print(f"== {b} (median of {rounds} round{'s' if rounds > 1 else ''})")
    for k, title in (("start", "start screen"), ("garage", "garage open")):
        ms = [median_after(f"{d}/{b}.{k}.{r}.txt") for r in range(1, rounds + 1)]
        print(f"{title:13}: median frame {statistics.median(ms):6.2f} ms (rounds: {', '.join(f'{x:.2f}' for x in ms)})")
PY
