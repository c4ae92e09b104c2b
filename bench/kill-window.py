#!/usr/bin/env python3
"""
Kills the real game at random moments of random play and checks that the next start finds the game as it
was played, short of at most the last half second: the game on a virtual screen (Xvfb) gets random keys
(columns, cells, foundations, best place, pick up and put down, undo, redo, replay, new game) and random
clicks, and is killed with SIGKILL after a random time. The next start on the same data folder must
find in prefs.json the game of a state the log reported no more than 0.5 s before the kill (the deal and
its undo stack), and the statistics' games played must neither fall nor count a game twice.

  dotnet build src/FreeCell.Desktop -c Release
  python3 bench/kill-window.py                     # 200 kills
  python3 bench/kill-window.py --kills 50 --seed 3 --max-play 6

The game logs its moves, undos and each game begun (FREECELL_TRACE_EVENTS=1); each line is stamped as it
arrives. Prints one line per kill and a summary: kills, failures, how long before the kill the stored state
was last right (its age), and how often the newest state was the stored one.
"""
import argparse
import base64
import bz2
import json
import os
import random
import re
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import threading
import time
import xml.etree.ElementTree as ET

from own_display import start_xvfb

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "FreeCell.Desktop", "bin", "Release", "net10.0", "FreeCell")
ALLOWED = 0.5

KEYS = [str(n) for n in range(1, 9)] * 3 + ["q", "w", "e", "r", "u", "i", "o", "p", "b", "b", "b", "Return", "space",
        "Up", "Down", "Left", "Right", "Tab", "ctrl+z", "ctrl+z", "ctrl+y", "ctrl+r", "F2", "Escape", "c"]


def xdo(display, *args, timeout=20):
    return subprocess.run(["xdotool", *map(str, args)], env=dict(os.environ, DISPLAY=display),
                          capture_output=True, text=True, timeout=timeout).stdout


def stored(folder):
    """(deal, undo stack, continue, games played) from prefs.json; None for a record that is not there."""
    path = os.path.join(folder, "prefs.json")
    if not os.path.exists(path):
        return None, 0
    with open(path, "rb") as f:
        prefs = json.load(f)

    def record(key):
        if key not in prefs:
            return None
        xml = bz2.decompress(base64.b64decode(prefs[key])).decode("utf-8").lstrip("\ufeff")
        return ET.fromstring(xml)

    game = record("GameData")
    stats = record("StatisticsData")
    played = int(stats.findtext("PlayCounts")) if stats is not None else 0
    if game is None:
        return None, played
    stack = tuple(f"{a.findtext('From')}_{a.findtext('To')}_{a.findtext('MoveCount')}" for a in game.findall("StepActionList"))
    return (int(game.findtext("RandomDealNumber")), stack, game.findtext("Continue") == "true"), played


class Run:
    """One start of the game: its log lines, each stamped with the time it arrived."""

    def __init__(self, game, display, folder):
        env = dict(os.environ, DISPLAY=display, FREECELL_DATA_DIR=folder, FREECELL_TRACE_EVENTS="1")
        self.proc = subprocess.Popen([game], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE,
                                     cwd=os.path.dirname(game))
        self.lines = []
        self.lock = threading.Lock()
        self.reader = threading.Thread(target=self._read, daemon=True)
        self.reader.start()

    def _read(self):
        for raw in self.proc.stderr:
            line = raw.decode("utf-8", "replace").rstrip("\n")
            with self.lock:
                self.lines.append((time.monotonic(), line))

    def wait_for(self, prefix, timeout=30):
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            with self.lock:
                for _, line in self.lines:
                    if line.startswith(prefix):
                        return True
            if self.proc.poll() is not None:
                return False
            time.sleep(0.02)
        return False

    def window(self, display):
        for _ in range(200):
            out = xdo(display, "search", "--onlyvisible", "--classname", "^FreeCell$").split()
            if out:
                return out[0]
            time.sleep(0.05)
        return None


MOVE = re.compile(r"^move (-?\d+_-?\d+_\d+)$")
UNDO = re.compile(r"^undo (-?\d+_-?\d+_\d+)$")
BEGIN = re.compile(r"^game begins: deal (-?\d+)(, resumed)?$")


def states(lines, start_time, first):
    """The states the game went through, each (time it began, (deal, stack)), from the log of one run."""
    out = [(start_time, first)]
    deal, stack = (first[0], list(first[1])) if first else (None, [])
    for t, line in lines:
        if m := BEGIN.match(line):
            if m.group(2):
                continue  # the stored game comes back: the state the run began with
            deal, stack = int(m.group(1)), []
        elif m := MOVE.match(line):
            stack.append(m.group(1))
        elif m := UNDO.match(line):
            if stack and stack[-1] == m.group(1):
                stack.pop()
            else:
                stack.append("?undo " + m.group(1))  # a state the stored one cannot match
        else:
            continue
        out.append((t, (deal, tuple(stack))))
    return out


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--kills", type=int, default=200)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--max-play", type=float, default=4.0, help="longest random play before a kill, in seconds")
    ap.add_argument("--keep", action="store_true", help="keep the data folder")
    ap.add_argument("--game", default=GAME, help="the executable (a copy, to rebuild while this runs)")
    ap.add_argument("--logs", help="a folder for each run's log (kill-N.log)")
    args = ap.parse_args()
    if not os.path.exists(args.game):
        sys.exit("build the game first: dotnet build src/FreeCell.Desktop -c Release")
    rng = random.Random(args.seed)
    xvfb, display = start_xvfb(1280, 1024)
    # a window manager gives the window the keyboard, as a player's desktop does
    wm = subprocess.Popen(["openbox"], env=dict(os.environ, DISPLAY=display), stdout=subprocess.DEVNULL,
                          stderr=subprocess.DEVNULL, start_new_session=True)
    for _ in range(100):
        if xdo(display, "search", "--name", "^Openbox$").strip():
            break
        time.sleep(0.05)
    folder = tempfile.mkdtemp(prefix="freecell-kill-")
    failures, ages, newest, kills, ended, inputs = [], [], 0, 0, 0, 0
    recent = []  # for each kill after a change of state: how long before the kill the last one came
    previous, played_before = stored(folder)
    try:
        while kills < args.kills:
            run = Run(args.game, display, folder)
            start = time.monotonic()
            if not run.wait_for("first frame after"):
                failures.append(f"start {kills + 1}: no first frame")
                run.proc.kill()
                run.proc.wait()
                continue
            wid = run.window(display)
            width, height = 500, 900
            if wid:
                xdo(display, "windowactivate", "--sync", wid)
                shape = re.search(r"Geometry: (\d+)x(\d+)", xdo(display, "getwindowgeometry", wid))
                if shape:
                    width, height = int(shape.group(1)), int(shape.group(2))
            # the state the run begins with is the stored one; a fresh folder deals its first game at once
            first = (previous[0], previous[1]) if previous and previous[2] else None
            play = rng.uniform(0.05, args.max_play)
            until = time.monotonic() + play
            while time.monotonic() < until and run.proc.poll() is None and wid:
                pick = rng.random()
                if pick < 0.45:
                    # a column's number, then B: its exposed card goes to its best place
                    xdo(display, "key", "--window", wid, str(rng.randrange(1, 9)), "b")
                elif pick < 0.75:
                    xdo(display, "key", "--window", wid, rng.choice(KEYS))
                else:
                    xdo(display, "mousemove", "--window", wid, rng.randrange(0, width), rng.randrange(0, height), "click", "1")
                inputs += 1
                time.sleep(rng.uniform(0, 0.12))
            if run.proc.poll() is not None:
                ended += 1  # the random keys quit the game themselves (the quit dialog): not a kill
                run.reader.join(5)
                previous, played_before = stored(folder)
                continue
            kill_at = time.monotonic()
            os.kill(run.proc.pid, signal.SIGKILL)
            run.proc.wait()
            run.reader.join(5)
            kills += 1
            with run.lock:
                lines = list(run.lines)
            if args.logs:
                os.makedirs(args.logs, exist_ok=True)
                with open(os.path.join(args.logs, f"kill-{kills}.log"), "w") as f:
                    f.writelines(f"{t - start:8.3f} {l}\n" for t, l in lines)
            history = states([(min(t, kill_at), l) for t, l in lines], start, first)
            now, played = stored(folder)
            got = (now[0], now[1]) if now else None
            # a stored game that is not to be resumed (a won one) counts as the table it was
            ok, age = False, None
            for i, (t, state) in enumerate(history):
                ends = history[i + 1][0] if i + 1 < len(history) else kill_at
                if state == got and ends >= kill_at - ALLOWED - 1e-3:
                    ok = True
                    age = max(0.0, kill_at - ends) if i + 1 < len(history) else 0.0
            if got == history[-1][1]:
                newest += 1
            if len(history) > 1:
                since = kill_at - history[-1][0]
                recent.append(since)
            if played < played_before:
                failures.append(f"kill {kills}: games played fell from {played_before} to {played}")
            begun = sum(1 for _, l in lines if BEGIN.match(l) and not l.endswith("resumed"))
            if played > played_before + begun:
                failures.append(f"kill {kills}: games played rose by {played - played_before} with {begun} games begun")
            if not ok:
                failures.append(f"kill {kills} after {play:.2f} s: stored {got}, last states "
                                + "; ".join(f"{kill_at - t:.2f} s before: {s}" for t, s in history[-3:]))
            else:
                ages.append(age)
            print(f"kill {kills:3d} after {kill_at - start:5.2f} s: {len(history) - 1:3d} states, "
                  f"stored {'newest' if got == history[-1][1] else f'{age:.3f} s old' if ok else 'WRONG'}", flush=True)
            previous, played_before = now, played
    finally:
        wm.terminate()
        xvfb.terminate()
        if not args.keep:
            shutil.rmtree(folder, ignore_errors=True)
        else:
            print("data folder kept:", folder)

    print()
    print(f"kills: {kills}, runs the random keys quit: {ended}, inputs sent: {inputs}")
    print(f"stored game right (a state of the last {ALLOWED} s): {kills - len([f for f in failures if 'stored' in f])} of {kills}; "
          f"the newest state: {newest} of {kills}")
    if recent:
        print(f"kills after a change of state in the run: {len(recent)}; within {ALLOWED} s of the last one: "
              f"{sum(1 for r in recent if r <= ALLOWED)}, within 0.1 s: {sum(1 for r in recent if r <= 0.1)}; "
              f"median time from the last change to the kill {statistics.median(recent):.3f} s")
    if ages:
        print(f"age of the stored state when not the newest: median {statistics.median([a for a in ages if a > 0] or [0]):.3f} s, "
              f"max {max(ages):.3f} s")
    print(f"load average: {os.getloadavg()[0]:.2f} {os.getloadavg()[1]:.2f} {os.getloadavg()[2]:.2f}")
    for f in failures:
        print("FAIL", f)
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
