#!/usr/bin/env python3
"""Summarises a Stryker JSON report: the score per folder, and every surviving or uncovered mutant with
its line and replacement. Usage: survivors.py REPORT.json [--all]"""
import json, sys, collections

report = json.load(open(sys.argv[1]))
show_all = "--all" in sys.argv
per = collections.defaultdict(collections.Counter)
rows = []
for path, f in sorted(report["files"].items()):
    src = f["source"].splitlines()
    folder = "/".join(path.split("/src/")[-1].split("/")[:-1])
    for m in f["mutants"]:
        st = m["status"]
        per[folder][st] += 1
        if st in ("Survived", "NoCoverage"):
            line = m["location"]["start"]["line"]
            rows.append((path.split("/src/")[-1], line, st, m["mutatorName"], m.get("replacement", "")[:90],
                         src[line - 1].strip()[:110]))
for folder, c in sorted(per.items()):
    killed = c["Killed"] + c["Timeout"]
    valid = killed + c["Survived"] + c["NoCoverage"]
    print(f"{folder:45s} killed {killed:4d} survived {c['Survived']:4d} nocov {c['NoCoverage']:4d} "
          f"score {100 * killed / valid if valid else 0:5.1f}%")
tot = collections.Counter()
for c in per.values(): tot.update(c)
k = tot["Killed"] + tot["Timeout"]; v = k + tot["Survived"] + tot["NoCoverage"]
print(f"{'TOTAL':45s} killed {k:4d} survived {tot['Survived']:4d} nocov {tot['NoCoverage']:4d} score {100*k/v if v else 0:5.1f}%")
if show_all:
    for r in rows:
        print(f"{r[0]}:{r[1]} [{r[2]}] {r[3]} -> {r[4]!r}\n      {r[5]}")
