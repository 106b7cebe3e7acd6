#!/usr/bin/env python3
"""How soon the menu follows the start-up screen: each command (the game, started as a player starts it) is run in
turns, and from its log lines on standard output are taken the time from launch to "showing scene 'Loading'" (the
start-up screen's first picture is up) and to "showing scene 'main'" (the menu's); the menu's delay is the second
less the first less the screen's 2 seconds. A program that traces its start (FURROW_STARTUP_TRACE, set here) also
gives the longest of the start-up screen's frames. Run under a display:

    xvfb-run -a -s "-screen 0 1280x720x24 -noreset" python3 bench/startup-menu.py ROUNDS \\
        'before=/path/to/old/Furrow --seconds 4' 'after=/path/to/Furrow --seconds 4'
"""
import os
import re
import shlex
import statistics
import subprocess
import sys
import tempfile
import time

LONGEST = re.compile(r"'Loading' drew (\d+) frames, the longest ([0-9.]+) ms")


def run(command):
    env = dict(os.environ)
    env["XDG_DATA_HOME"] = tempfile.mkdtemp(prefix="furrow-menu-")
    env["FURROW_STARTUP_TRACE"] = str(int(time.time() * 1000))
    start = time.perf_counter()
    proc = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.PIPE, env=env, text=True)
    first = menu = None
    for line in proc.stdout:
        now = (time.perf_counter() - start) * 1000
        if first is None and "showing scene 'Loading'" in line:
            first = now
        if menu is None and "showing scene 'main'" in line:
            menu = now
    err = proc.stderr.read()
    proc.wait()
    longest = LONGEST.search(err)
    return first, None if first is None or menu is None else menu - first - 2000, \
        None if longest is None else (int(longest.group(1)), float(longest.group(2)))


def main():
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    rounds = int(sys.argv[1])
    commands = [(label, shlex.split(cmd)) for label, _, cmd in (spec.partition("=") for spec in sys.argv[2:])]
    results = {label: [] for label, _ in commands}
    for r in range(rounds):
        load = os.getloadavg()[0]
        for label, command in commands:
            first, menu, longest = run(command)
            results[label].append((first, menu, longest))
            frames = "" if longest is None else f", start-up screen {longest[0]} frames, the longest {longest[1]:.0f} ms"
            print(f"round {r + 1}, load {load:.1f}: {label}: first picture line {first:.0f} ms, the menu {menu:.0f} ms after the 2 s{frames}", flush=True)
    print("median of the rounds:")
    for label, _ in commands:
        rs = results[label]
        menus = [m for _, m, _ in rs if m is not None]
        longs = [l[1] for _, _, l in rs if l is not None]
        extra = f", longest start-up frame {statistics.median(longs):.0f} ms (worst {max(longs):.0f})" if longs else ""
        print(f"  {label}: the menu {statistics.median(menus):.0f} ms after the start-up screen's 2 s (range {min(menus):.0f}-{max(menus):.0f}){extra}")


if __name__ == "__main__":
    main()
