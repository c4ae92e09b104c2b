#!/usr/bin/env python3
"""Side by side on the same deals, one thread each: the solver's default mode and its shortest mode
(tools/Solver --shortest). Each mode runs the range in one process, repeats times; printed are the mean
solution length and the median time of one deal (the median over the repeats of each run's median),
with the shortest mode's ratios to the default.

    taskset -c 12 python3 bench/solver/shortest.py [first] [last] [repeats]      (default 0 1999 3)
Needs: dotnet."""
import os, re, statistics, subprocess, sys

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
first, last = (int(sys.argv[1]), int(sys.argv[2])) if len(sys.argv) > 2 else (0, 1999)
repeats = int(sys.argv[3]) if len(sys.argv) > 3 else 3
tool = os.path.join(root, "tools/Solver/bin/Release/net10.0/Solver.dll")
subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", os.path.join(root, "tools/Solver")], check=True,
               stdout=subprocess.DEVNULL)

def run(extra):
    out = subprocess.run(["dotnet", tool, f"{first}-{last}", "--threads", "1", "--times"] + extra,
                         check=True, capture_output=True, text=True).stdout
    mean = float(re.search(r"average ([\d.]+) moves", out).group(1))
    median = float(re.search(r"time a deal: median ([\d.]+) ms", out).group(1))
    unknown = int(re.search(r"unknown (\d+)", out).group(1))
    return mean, median, unknown

results = {}
for name, extra in (("default", []), ("shortest", ["--shortest"])):
    runs = [run(extra) for _ in range(repeats)]
    results[name] = (runs[0][0], statistics.median(r[1] for r in runs), runs[0][2])
    print(f"{name:9} mean {results[name][0]:.1f} moves, median {results[name][1]:.3f} ms a deal, unknown {results[name][2]}"
          f"  (runs: {', '.join(f'{r[1]:.3f}' for r in runs)})")
d, s = results["default"], results["shortest"]
print(f"shortest/default: moves {s[0] / d[0]:.3f}, time {s[1] / d[1]:.1f}x  (load average {os.getloadavg()[0]:.2f})")
