#!/bin/bash
# 1,000 won levels headless with the autoplay bot; resident memory sampled every 5 s.
# Usage: bench/scripts/soak.sh [levels]   (builds the Release game first)
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Desktop -v q -nologo > /dev/null
bin=src/Desktop/bin/Release/net10.0/mergetide
levels=${1:-1000}
data=$(mktemp -d); log=$(mktemp)
"$bin" --headless --autoplay --levels "$levels" --seed 11 --data-dir "$data" > "$log" 2>&1 &
pid=$!
first=""; last=""
sleep 5
first=$(awk '/VmRSS/ {print $2}' /proc/$pid/status 2>/dev/null || true)
# Sample until the summary line is out: after it the process is already giving its memory back.
while kill -0 $pid 2>/dev/null && ! grep -q '"levelsWon"' "$log"; do
    rss=$(awk '/VmRSS/ {print $2}' /proc/$pid/status 2>/dev/null || true)
    [[ -n $rss ]] && last=$rss
    sleep 1
done
wait $pid
tail -n 1 "$log"
echo "error lines: $(grep -ci error "$log" || true); warnings: $(grep -c '^warning' "$log" || true) ($(grep -c 'Sendet normalerweise' "$log" || true) of them the designed event note)"
echo "resident memory: ${first} kB after start-up, ${last} kB at the last sample"
rm -rf "$data" "$log"
