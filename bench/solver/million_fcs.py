#!/usr/bin/env python3
"""Debian's fc-solve with its fast preset "-l lg" over a range of this game's deals on n processes at once, for
the wall time of a whole range side by side with the solver tool on the same cores:

    python3 bench/solver/million_fcs.py [first] [last] [processes]      (default 0 1000000 10)
    dotnet tools/Solver/bin/Release/net10.0/Solver.dll 0-1000000 --threads 10

fc-solve takes one board a process, so each deal is one process, its board given on its standard input (the
dealt columns come from the tool's --board). Prints the wall time, how many it solved, and the deals it did not.
Run each on its own (the two compete for the same cores); `taskset -c 0-9` on both pins them to the same cores.
Needs: dotnet, fc-solve (apt install freecell-solver-bin)."""
import os, subprocess, sys, time
from concurrent.futures import ThreadPoolExecutor

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
first, last = (int(sys.argv[1]), int(sys.argv[2])) if len(sys.argv) > 2 else (0, 1000000)
processes = int(sys.argv[3]) if len(sys.argv) > 3 else 10
tool = os.path.join(root, "tools/Solver/bin/Release/net10.0/Solver.dll")
env = dict(os.environ, FREECELL_SOLVER_QUIET="1")


def boards():
    """The deals' boards as fc-solve reads them, streamed from the tool."""
    out = subprocess.Popen(["dotnet", tool, f"{first}-{last}", "--board"], stdout=subprocess.PIPE, text=True)
    deal, rows = None, []
    for line in out.stdout:
        line = line.rstrip("\n")
        if line.startswith("#"):
            if deal is not None:
                yield deal, rows
            deal, rows = int(line[1:]), []
        else:
            rows.append(line)
    if deal is not None:
        yield deal, rows
    out.wait()


def solve(item):
    deal, rows = item
    board = "Foundations: H-0 C-0 D-0 S-0\nFreecells:\n" + "\n".join(rows) + "\n"
    out = subprocess.run(["fc-solve", "-l", "lg", "-sn"], input=board, capture_output=True, text=True, env=env).stdout
    return deal, "This game is solveable." in out


start = time.monotonic()
solved, unsolved, done = 0, [], 0
def batches(size=20000):
    batch = []
    for item in boards():
        batch.append(item)
        if len(batch) == size:
            yield batch
            batch = []
    if batch:
        yield batch


with ThreadPoolExecutor(processes) as pool:
    for batch in batches():
        for deal, ok in pool.map(solve, batch):
            done += 1
            if ok:
                solved += 1
            else:
                unsolved.append(deal)
        print(f"{done} deals, {time.monotonic() - start:.0f} s", file=sys.stderr, flush=True)
wall = time.monotonic() - start
print(f"fc-solve -l lg, deals {first}-{last} ({done}) on {processes} processes: {wall:.1f} s wall; "
      f"solved {solved}, not solved {len(unsolved)}: {' '.join(map(str, unsolved))}")
