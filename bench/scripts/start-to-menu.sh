#!/bin/bash
# Start to interactive menu in the window under Xvfb: N starts (4 by default) on one fresh data folder, as the
# README's `dotnet run` (Debug) starts it; the first start has no compile profile yet, the later ones do.
# Prints the milliseconds each start logged ("menu interactive N ms after the program started").
# Usage: bench/scripts/start-to-menu.sh [starts] [first X display number, default 150]
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Desktop -v q -nologo > /dev/null || exit 1
starts=${1:-4}; display=${2:-150}
data=$(mktemp -d); out=""
for i in $(seq 1 "$starts"); do
    ms=""
    # an X server that did not come up under load is tried once more; the start is not counted as slow
    for try in 1 2; do
        ms=$(xvfb-run -n $((display + i)) -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/Desktop -- \
            --autoplay --seed 1 --frames 200 --data-dir "$data" 2>&1 | sed -n 's/.*menu interactive \([0-9]*\) ms.*/\1/p')
        [ -n "$ms" ] && break
        sleep 1
    done
    out="$out ${ms:-failed}"
done
rm -rf "$data"
echo "start to menu, ms:$out"
