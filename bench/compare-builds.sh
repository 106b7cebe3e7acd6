#!/bin/sh
# Before/after in alternating blocks: the proving ground with every vehicle and levels 0 and 7 in play, run by two
# Release builds of the benchmark in turn (BEFORE and AFTER are their output folders), the load noted per block.
# Usage: bench/compare-builds.sh BEFORE_DIR AFTER_DIR [ROUNDS]
before="$1"; after="$2"; rounds="${3:-2}"
run() {
    echo "== $1 block $2, $(uptime | sed 's/.*load/load/')"
    for v in Truck Tractor Pickup Runabout Jumper; do
        xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet "$3/Furrow.Bench.dll" --proving --vehicle "$v" | head -2
    done
    xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet "$3/Furrow.Bench.dll" --play 0 7 | grep -i "level\|fps\|p99"
}
i=1
while [ "$i" -le "$rounds" ]; do
    run before "$i" "$before"
    run after "$i" "$after"
    i=$((i + 1))
done
