#!/usr/bin/env bash
# A fresh `--headless --autoplay perfect --races N` process, process start included, as a multiple of
# real time: the game seconds of the N races (measured in-process by the benchmark project) over the
# process's wall time. Runs the ReadyToRun publish (as shipped) and the plain Release build, interleaved,
# ROUNDS times each, and prints the median of each.
#   bench/cold-start.sh [races] [rounds]   (defaults 50 and 7; run from the repository root)
# Set BASE=path/to/other/Shredline.dll to time another build in the same rounds.
set -euo pipefail
races="${1:-50}"
rounds="${2:-7}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build -c Release src/Shredline -v q -nologo >/dev/null
dotnet publish src/Shredline -c Release -o "$out/publish" -v q -nologo >/dev/null
game_seconds="$(dotnet run -c Release --project bench/Shredline.Bench -- game-time "$races")"
builds=("published=$out/publish/Shredline.dll" "build=src/Shredline/bin/Release/net10.0/Shredline.dll")
if [[ -n "${BASE:-}" ]]; then builds+=("base=$BASE"); fi
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg); $races races = $game_seconds s of game time"
for ((r = 1; r <= rounds; r++)); do
  for b in "${builds[@]}"; do
    name="${b%%=*}"; dll="${b#*=}"
    rm -rf "$out/data"
    start=$(date +%s.%N)
    dotnet "$dll" --headless --autoplay perfect --races "$races" --data-dir "$out/data" >/dev/null 2>&1
    end=$(date +%s.%N)
    echo "$name $start $end" >> "$out/times.txt"
  done
done
echo "load average at end:   $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$out/times.txt" "$game_seconds" <<'PY'
import sys, statistics, collections
runs = collections.defaultdict(list)
for line in open(sys.argv[1]):
    name, a, b = line.split()
    runs[name].append(float(b) - float(a))
game = float(sys.argv[2])
for name, walls in runs.items():
    m = statistics.median(walls)
    print(f"{name:10}: median {m:.3f} s wall = {game / m:,.0f}x real time  (runs: {', '.join(f'{w:.2f}' for w in walls)})")
PY
