#!/usr/bin/env python3
"""Whole processes side by side over a short range of the old Microsoft numbering, start-up included: Debian's
freecell-solver-range-parallel-solve with fc-solve's fast preset "-l lg" (one process, one thread) beside the
solver tool compiled natively (the README's native publish) with --ms on the same boards, on one thread and on
every core it is given, and the tool run by the .NET runtime for reference. The runs are interleaved, one of each
in turn, several times; prints each command's median wall time and the medians of the ratios ours / fc-solve
taken run by run (the load of a shared machine drifts, and neighbouring runs see the same load).

    taskset -c 12 python3 bench/solver/whole_process.py [first] [last] [repeats]     (default 0 1999 11)
    e.g. taskset -c 0-9 python3 bench/solver/whole_process.py 0 1999 11

Before timing, the native tool's boards of a few deals of the range are checked against Debian's
make-microsoft-freecell-board, and every run's answers are checked alike (every deal decided, the same count).
Needs: dotnet, the native linker (clang or gcc), freecell-solver-bin (apt install freecell-solver-bin)."""
import os, re, statistics, subprocess, sys, time

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
first, last = (int(sys.argv[1]), int(sys.argv[2])) if len(sys.argv) > 2 else (0, 1999)
repeats = int(sys.argv[3]) if len(sys.argv) > 3 else 11
native = os.path.join(root, "tools/Solver/bin/Release/net10.0/linux-x64/publish/Solver")
managed = os.path.join(root, "tools/Solver/bin/Release/net10.0/Solver.dll")
subprocess.run(["dotnet", "publish", "-c", "Release", "-r", "linux-x64", "-v", "q", os.path.join(root, "tools/Solver")],
               check=True, stdout=subprocess.DEVNULL)
subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", os.path.join(root, "tools/Solver")], check=True,
               stdout=subprocess.DEVNULL)

for deal in sorted({first, (first + last) // 2, last}):
    theirs = subprocess.run(["make-microsoft-freecell-board", str(deal)], capture_output=True, text=True,
                            check=True).stdout.replace("10", "T").split("\n")
    ours_board = subprocess.run([native, f"{deal}-{deal}", "--board", "--ms"], capture_output=True, text=True,
                                check=True).stdout.split("\n")[1:]
    if [r.strip() for r in theirs if r.strip()] != [r.strip() for r in ours_board if r.strip()]:
        sys.exit(f"deal {deal}: the tool's --ms board differs from make-microsoft-freecell-board")

cores = len(os.sched_getaffinity(0))
n = last - first + 1
commands = {
    "fc-solve -l lg": ["freecell-solver-range-parallel-solve", str(first), str(last), str(n), "-l", "lg"],
    "ours native, 1 thread": [native, f"{first}-{last}", "--ms", "--threads", "1"],
}
if cores > 1:
    commands[f"ours native, {cores} threads"] = [native, f"{first}-{last}", "--ms", "--threads", str(cores)]
commands["ours on the runtime, 1 thread"] = ["dotnet", managed, f"{first}-{last}", "--ms", "--threads", "1"]


def run(name, argv):
    start = time.monotonic()
    out = subprocess.run(argv, capture_output=True, text=True, check=True).stdout
    wall = time.monotonic() - start
    if name.startswith("fc-solve"):
        unsolved = re.findall(r"(?:Unsolved|Intractable) Board No\. (\d+)", out)
        if unsolved:
            print(f"  fc-solve left {len(unsolved)} unsolved: {' '.join(unsolved[:20])}")
    else:
        summary = re.search(r"winnable (\d+) .*cannot be won (\d+), unknown (\d+)", out)
        if summary is None or sum(map(int, summary.groups())) != n or summary.group(3) != "0":
            sys.exit(f"{name}: not every deal decided:\n{out}")
    return wall


walls = {name: [] for name in commands}
for _ in range(repeats):
    for name, argv in commands.items():
        walls[name].append(run(name, argv))

base = walls["fc-solve -l lg"]
print(f"deals {first}-{last} ({n}), whole processes, {repeats} interleaved runs each, on {cores} cores, "
      f"load average {os.getloadavg()[0]:.1f}")
for name, w in walls.items():
    ratio = statistics.median(a / b for a, b in zip(w, base))
    print(f"  {name:32} median {statistics.median(w):.3f} s (min {min(w):.3f}, max {max(w):.3f}); "
          f"ours / fc-solve {ratio:.2f}")
