#!/bin/sh
# The level-7 frame of two Release builds of the benchmark in alternating rounds (BEFORE and AFTER are their output
# folders, e.g. /work/base-day/bench/Furrow.Bench/bin/Release/net10.0), the load noted per block: each round runs
# `--render --level 7` once in the before build, then in the after build as the player sees it and as the same
# picture as the before build (--as-issue-day: no ghost, no tractor effects; only a build that knows the option).
# Then the medians over the rounds of each block's whole-stack frame mean and p50, and of its processor time a frame
# (all threads; printed by builds that print it, which the issue day's build does only with a measuring patch), and
# their ratios. On a machine others are using, the processor time is the steadier figure.
# Usage: bench/frame-ab.sh BEFORE_DIR AFTER_DIR [ROUNDS] [FRAMES]
before="$1"; after="$2"; rounds="${3:-4}"; frames="${4:-300}"
out=$(mktemp)
run() {
    lines=$(xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet "$2/Furrow.Bench.dll" --render --level 7 --frames "$frames" $3 2>/dev/null)
    line=$(echo "$lines" | grep "furrow (whole stack)")
    cpu=$(echo "$lines" | grep "processor time a frame" | sed 's/.*: furrow *\([0-9.]*\) ms.*/\1/')
    load=$(cut -d' ' -f1 /proc/loadavg)
    echo "$1 load $load: $line; processor ${cpu:-?} ms a frame"
    mean=$(echo "$line" | sed 's/.*mean *\([0-9.]*\) ms.*/\1/')
    p50=$(echo "$line" | sed 's/.*p50 *\([0-9.]*\) ms.*/\1/')
    echo "$1 $mean $p50 ${cpu:-0}" >> "$out"
}
i=1
while [ "$i" -le "$rounds" ]; do
    run before "$before" ""
    run after "$after" ""
    run after-same-picture "$after" "--as-issue-day"
    i=$((i + 1))
done
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
for k in before after after-same-picture; do
    m=$(grep "^$k " "$out" | cut -d' ' -f2 | median)
    p=$(grep "^$k " "$out" | cut -d' ' -f3 | median)
    c=$(grep "^$k " "$out" | cut -d' ' -f4 | median)
    echo "$k: medians over $rounds rounds: frame mean $m ms, p50 $p ms, processor $c ms a frame"
    eval "mean_$(echo $k | tr - _)=$m; p50_$(echo $k | tr - _)=$p; cpu_$(echo $k | tr - _)=$c"
done
awk -v a="$mean_after" -v s="$mean_after_same_picture" -v b="$mean_before" -v pa="$p50_after" -v ps="$p50_after_same_picture" -v pb="$p50_before" \
    -v ca="$cpu_after" -v cs="$cpu_after_same_picture" -v cb="$cpu_before" \
    'BEGIN { printf "after / before: mean %.3f, p50 %.3f", a / b, pa / pb; if (cb > 0) printf ", processor %.3f", ca / cb;
             printf "; same picture / before: mean %.3f, p50 %.3f", s / b, ps / pb; if (cb > 0) printf ", processor %.3f", cs / cb; printf "\n" }'
rm -f "$out"
