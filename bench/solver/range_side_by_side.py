#!/usr/bin/env python3
"""Side by side over a range of deals of the old Microsoft numbering, each program solving a range in one process
(no start-up a board): Debian's freecell-solver-range-parallel-solve with fc-solve's fast preset "-l lg", and the
solver tool with --ms (the same boards), on the same cores, one after the other, several times.

    taskset -c 0-9 python3 bench/solver/range_side_by_side.py first last threads [repeats]
    e.g.  taskset -c 12 python3 bench/solver/range_side_by_side.py 1 20000 1 3
          taskset -c 0-9 python3 bench/solver/range_side_by_side.py 1 1000000 10 3

fc-solve's range solver is one thread, so on n threads the range is cut into pieces of 1,000 deals handed to n
processes as each finishes its last (the same sharing the tool does with its threads). Prints each run's wall
time, the medians and the ratio ours / fc-solve, and what each left unsolved. Before timing, the tool's boards of
a few deals of the range are checked against Debian's make-microsoft-freecell-board.
Needs: dotnet, freecell-solver-bin (apt install freecell-solver-bin)."""
import os, re, statistics, subprocess, sys, time
from concurrent.futures import ThreadPoolExecutor

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
first, last, threads = int(sys.argv[1]), int(sys.argv[2]), int(sys.argv[3])
repeats = int(sys.argv[4]) if len(sys.argv) > 4 else 3
piece = 1000
tool = os.path.join(root, "tools/Solver/bin/Release/net10.0/Solver.dll")
subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", os.path.join(root, "tools/Solver")], check=True,
               stdout=subprocess.DEVNULL)


# the tool's --ms boards checked against Debian's own dealer of that numbering, for a few deals of the range
for deal in sorted({first, (first + last) // 2, last}):
    theirs = subprocess.run(["make-microsoft-freecell-board", str(deal)], capture_output=True, text=True,
                            check=True).stdout.replace("10", "T").split("\n")
    ours_board = subprocess.run(["dotnet", tool, f"{deal}-{deal}", "--board", "--ms"], capture_output=True, text=True,
                                check=True).stdout.split("\n")[1:]
    if [r.strip() for r in theirs if r.strip()] != [r.strip() for r in ours_board if r.strip()]:
        sys.exit(f"deal {deal}: the tool's --ms board differs from make-microsoft-freecell-board")


def fcs_piece(bounds):
    a, b = bounds
    out = subprocess.run(["freecell-solver-range-parallel-solve", str(a), str(b), str(b - a + 1), "-l", "lg"],
                         capture_output=True, text=True).stdout
    return [int(n) for n in re.findall(r"(?:Unsolved|Intractable) Board No\. (\d+)", out)]


def fcs():
    pieces = [(a, min(last, a + piece - 1)) for a in range(first, last + 1, piece)]
    start = time.monotonic()
    with ThreadPoolExecutor(threads) as pool:
        unsolved = sorted(n for part in pool.map(fcs_piece, pieces) for n in part)
    return time.monotonic() - start, unsolved


def ours():
    start = time.monotonic()
    out = subprocess.run(["dotnet", tool, f"{first}-{last}", "--ms", "--threads", str(threads)],
                         capture_output=True, text=True, check=True).stdout
    wall = time.monotonic() - start
    summary = re.search(r"winnable (\d+) \(average ([\d.]+) moves\), cannot be won (\d+), unknown (\d+)", out)
    lost = re.search(r"cannot be won: ([\d ]+)", out)
    return wall, summary.groups(), lost.group(1).split() if lost else []


fcs_walls, our_walls = [], []
for run in range(repeats):
    wall, unsolved = fcs()
    fcs_walls.append(wall)
    print(f"run {run + 1}: fc-solve -l lg {wall:.2f} s, not solved {len(unsolved)}: {' '.join(map(str, unsolved[:20]))}",
          flush=True)
    wall, (won, avg, lost, unknown), lost_list = ours()
    our_walls.append(wall)
    print(f"run {run + 1}: ours {wall:.2f} s, winnable {won} (average {avg} moves), cannot be won {lost} "
          f"({' '.join(lost_list[:20])}), unknown {unknown}", flush=True)

n = last - first + 1
f, o = statistics.median(fcs_walls), statistics.median(our_walls)
print(f"deals {first}-{last} ({n}) on {threads} threads, median of {repeats} whole-process wall times: "
      f"fc-solve {f:.2f} s ({f * threads * 1000 / n:.3f} ms of a thread a deal), "
      f"ours {o:.2f} s ({o * threads * 1000 / n:.3f} ms); ratio ours/fc-solve {o / f:.2f}")
