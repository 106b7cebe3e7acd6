#!/usr/bin/env python3
"""Reads the lanes' results files (trx) under the folder given: writes every test's time to test-times.tsv there and
prints each assembly's slowest tests."""
import os
import sys
import xml.etree.ElementTree as ET

NS = "{http://microsoft.com/schemas/VisualStudio/TeamTest/2010}"


def seconds(duration):
    h, m, s = duration.split(":")
    return int(h) * 3600 + int(m) * 60 + float(s)


def main(root):
    rows = []
    for lane in sorted(os.listdir(root)):
        folder = os.path.join(root, lane)
        if not os.path.isdir(folder):
            continue
        for name in sorted(os.listdir(folder)):
            if not name.endswith(".trx"):
                continue
            assembly = name[:-4]
            for result in ET.parse(os.path.join(folder, name)).getroot().iter(NS + "UnitTestResult"):
                rows.append((lane, assembly, seconds(result.get("duration", "0:0:0")), result.get("outcome", ""), result.get("testName", "")))
    if not rows:
        return
    with open(os.path.join(root, "test-times.tsv"), "w", encoding="utf-8") as out:
        out.write("lane\tassembly\tseconds\toutcome\ttest\n")
        for lane, assembly, secs, outcome, test in sorted(rows, key=lambda r: (r[0], r[1], -r[2])):
            out.write(f"{lane}\t{assembly}\t{secs:.3f}\t{outcome}\t{test}\n")
    for assembly in sorted({r[1] for r in rows}):
        mine = sorted((r for r in rows if r[1] == assembly), key=lambda r: -r[2])
        total = sum(r[2] for r in mine)
        print(f"{assembly}: {len(mine)} tests, {total:.1f} s of test time; slowest:")
        for _, _, secs, outcome, test in mine[:5]:
            print(f"  {secs:7.2f} s  {outcome:8} {test}")
    print(f"every test's time: {os.path.join(root, 'test-times.tsv')}")


if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else "TestResults")
