#!/usr/bin/env python3
"""Side by side: our solver (tools/Solver, one thread) and Debian's fc-solve with its fast preset "-l lg"
on the same deals of this game's numbering. fc-solve takes one board a process, so its time a deal is the
processor time of the process (user and system) minus that of a process given a board that is already won
(its start-up), run just after it; the whole-process figures are printed too. Moves are counted alike: one a card to a foundation, one a run
between columns.

    python3 bench/solver/compare.py [first] [last] [repeats]      (default 0 1999 3)
Needs: dotnet, fc-solve (apt install freecell-solver-bin)."""
import os, re, resource, statistics, subprocess, sys, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
first, last = (int(sys.argv[1]), int(sys.argv[2])) if len(sys.argv) > 2 else (0, 1999)
repeats = int(sys.argv[3]) if len(sys.argv) > 3 else 3
tool = os.path.join(root, "tools/Solver/bin/Release/net10.0/Solver.dll")
subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", os.path.join(root, "tools/Solver")], check=True,
               stdout=subprocess.DEVNULL)

# the deals as fc-solve boards
text = subprocess.run(["dotnet", tool, f"{first}-{last}", "--board"], check=True, capture_output=True, text=True).stdout
boards = {}
for block in text.split("#")[1:]:
    lines = block.strip().split("\n")
    boards[int(lines[0])] = "Foundations: H-0 C-0 D-0 S-0\nFreecells:\n" + "\n".join(lines[1:]) + "\n"

work = tempfile.mkdtemp()
def run_fcs(board_text):
    path = os.path.join(work, "board.txt")
    with open(path, "w") as f:
        f.write(board_text)
    before = resource.getrusage(resource.RUSAGE_CHILDREN)
    out = subprocess.run(["fc-solve", "-l", "lg", "-m", "-sn", path], capture_output=True, text=True).stdout
    after = resource.getrusage(resource.RUSAGE_CHILDREN)
    # the processor time of the process (user and system), steadier than its wall time on a shared machine
    return (after.ru_utime - before.ru_utime) + (after.ru_stime - before.ru_stime), out

won = "Foundations: H-K C-K D-K S-K\nFreecells:\n" + "\n" * 8
startups = []

# each run of a board is paired with a run of the won board just after it, whose time (the start-up) is
# taken off: the load of a shared machine drifts, and a pair sees the same load
fcs_times, fcs_moves, fcs_unsolved = [], [], 0
for deal in range(first, last + 1):
    times = []
    for _ in range(repeats):
        elapsed, out = run_fcs(boards[deal])
        startup_now = run_fcs(won)[0]
        startups.append(startup_now)
        times.append(elapsed - startup_now)
    if "This game is solveable." not in out:
        fcs_unsolved += 1
        continue
    moves = out.split("-=-=-=-=-=-=-=-=-=-=-=-")[-1].split("This game is")[0].split()
    fcs_times.append(statistics.median(times))
    fcs_moves.append(len(moves))

ours = []
for _ in range(repeats):
    out = subprocess.run(["dotnet", tool, f"{first}-{last}", "--threads", "1"], capture_output=True, text=True).stdout
    ms = float(re.search(r"([\d.]+) ms of one thread a deal", out).group(1))
    avg = float(re.search(r"average ([\d.]+) moves", out).group(1))
    summary = re.search(r"winnable (\d+) .*cannot be won (\d+), unknown (\d+)", out)
    ours.append((ms, avg, summary.groups()))

n = last - first + 1
startup = statistics.median(startups)
fcs_deal = statistics.median(fcs_times) * 1000
fcs_mean = statistics.mean(fcs_times) * 1000
fcs_process = fcs_deal + startup * 1000
our_ms = statistics.median(o[0] for o in ours)
our_avg = ours[0][1]
fcs_avg = statistics.mean(fcs_moves)
print(f"deals {first}-{last} ({n}), one thread, {repeats} runs each")
print(f"fc-solve -l lg: solved {len(fcs_moves)}, not solved {fcs_unsolved}; processor time a process about {fcs_process:.3f} ms, "
      f"start-up {startup * 1000:.3f} ms (median), so {fcs_deal:.3f} ms a deal (median), {fcs_mean:.3f} ms (mean); "
      f"average {fcs_avg:.1f} moves")
print(f"ours: winnable/cannot/unknown {'/'.join(ours[0][2])}; {our_ms:.3f} ms a deal (mean over the range, median of runs "
      f"{', '.join(f'{o[0]:.3f}' for o in ours)}); average {our_avg:.1f} moves")
print(f"ratios: time ours/fc-solve (mean a deal) {our_ms / max(fcs_mean, 1e-9):.2f}; length ours/fc-solve {our_avg / fcs_avg:.2f}")
