#!/usr/bin/env python3
"""
The game played for a long while in its real window, to see that its memory stays flat: GAMES games on a
virtual screen (Xvfb), each dealt again with Ctrl+R (the whole deal flies in) and then played with the
keyboard (a column's number, then B: its exposed card goes to its best place), a few random moves a game.
Every SAMPLE games it prints resident and proportional memory (RSS, PSS, anonymous RSS) from /proc and the
managed heap after a full collection, which the game logs itself as each deal lands (FREECELL_TRACE_MEMORY=1).

  dotnet build src/FreeCell.Desktop -c Release
  python3 bench/window-soak.py                 # 200 games, a sample every 20
  python3 bench/window-soak.py --games 50 --sample 10 --size 1280x720

Needs Xvfb, xdotool and openbox (the window is managed, as a player's is). Ends with the first and last
samples side by side; --json FILE keeps every sample.
"""
import argparse
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import time

from own_display import start_xvfb

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "FreeCell.Desktop", "bin", "Release", "net10.0", "FreeCell")


def start_display():
    return start_xvfb(1920, 1200)


def xdo(display, *args, timeout=30):
    return subprocess.run(["xdotool", *map(str, args)], env=dict(os.environ, DISPLAY=display),
                          capture_output=True, text=True, timeout=timeout).stdout


def memory(pid):
    out = {}
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            for key in ("VmRSS", "RssAnon"):
                if line.startswith(key + ":"):
                    out[key] = int(line.split()[1]) / 1024
    with open(f"/proc/{pid}/smaps_rollup") as f:
        for line in f:
            if line.startswith("Pss:"):
                out["Pss"] = int(line.split()[1]) / 1024
    return out


class Log:
    def __init__(self, path):
        self.path = path

    def lines(self):
        with open(self.path, errors="replace") as f:
            return f.read().splitlines()

    def count(self, text):
        return sum(text in line for line in self.lines())

    def wait(self, test, timeout):
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            if test():
                return True
            time.sleep(0.02)
        return False


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--games", type=int, default=200)
    ap.add_argument("--sample", type=int, default=20)
    ap.add_argument("--moves", type=int, default=3, help="keyboard moves tried in each game")
    ap.add_argument("--size", default="608x1080")
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--json")
    args = ap.parse_args()
    # a stopped run still takes its game, window manager and display down with it
    signal.signal(signal.SIGTERM, lambda *_: sys.exit(1))
    rng = random.Random(args.seed)
    width, height = map(int, args.size.split("x"))

    server, display = start_display()
    home = tempfile.mkdtemp(prefix="window-soak-")
    data = os.path.join(home, "data")
    os.makedirs(data)
    env = dict(os.environ, DISPLAY=display, HOME=home, XDG_CONFIG_HOME=home + "/.config", XDG_DATA_HOME=home + "/.local/share",
               XDG_CACHE_HOME=home + "/.cache", FREECELL_DATA_DIR=data, FREECELL_TRACE_MEMORY="1")
    env.pop("DBUS_SESSION_BUS_ADDRESS", None)
    wm = subprocess.Popen(["openbox"], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
    game = None
    samples = []
    try:
        for _ in range(250):
            if xdo(display, "search", "--name", "^Openbox$").strip():
                break
            time.sleep(0.02)
        log = Log(os.path.join(home, "log.txt"))
        with open(log.path, "w") as out:
            game = subprocess.Popen([GAME], env=env, cwd=os.path.dirname(GAME), stdout=out, stderr=subprocess.STDOUT, start_new_session=True)
        if not log.wait(lambda: log.count("table playable") > 0, 30):
            raise RuntimeError("the table never became playable:\n" + "\n".join(log.lines()[-20:]))
        window = None
        for _ in range(200):
            ids = xdo(display, "search", "--onlyvisible", "--class", ".").split()
            for wid in ids:
                if xdo(display, "getwindowpid", wid).strip() == str(game.pid):
                    window = wid
            if window:
                break
            time.sleep(0.05)
        xdo(display, "windowsize", "--sync", window, width, height)
        xdo(display, "windowactivate", "--sync", window)
        time.sleep(1)

        def sample(games):
            heap = [l for l in log.lines() if l.startswith("memory: deal ")]
            managed = int(re.search(r"managed heap (\d+) KB", heap[-1]).group(1)) / 1024 if heap else None
            m = memory(game.pid)
            row = {"games": games, "rss": m["VmRSS"], "pss": m["Pss"], "anon": m["RssAnon"], "managed": managed,
                   "seconds": time.monotonic() - t0}
            samples.append(row)
            print(f"{games:5d} games  RSS {row['rss']:6.1f} MB  PSS {row['pss']:6.1f} MB  anon {row['anon']:6.1f} MB  "
                  f"managed {managed if managed is None else round(managed, 2)} MB  ({row['seconds']:.0f} s)", flush=True)

        t0 = time.monotonic()
        sample(0)
        for g in range(1, args.games + 1):
            landed = log.count("deal landed")
            # Ctrl+R waits while the table is busy (a move's flight); pressed until a new deal starts
            for _ in range(50):
                xdo(display, "key", "--window", window, "ctrl+r")
                if log.wait(lambda: log.count("deal landed") > landed, 4):
                    break
            else:
                raise RuntimeError(f"game {g}: no new deal:\n" + "\n".join(log.lines()[-20:]))
            for _ in range(args.moves):
                before = log.count("move ")
                xdo(display, "key", "--window", window, str(rng.randint(1, 8)), "b")
                log.wait(lambda: log.count("move ") > before, 0.3)
            if g % args.sample == 0:
                time.sleep(0.5)
                sample(g)
        first, last = samples[0], samples[-1]
        print(f"\nafter {last['games']} games: RSS {first['rss']:.1f} -> {last['rss']:.1f} MB, PSS {first['pss']:.1f} -> {last['pss']:.1f} MB, "
              f"anonymous {first['anon']:.1f} -> {last['anon']:.1f} MB, managed {first['managed']} -> {last['managed']} MB")
        if args.json:
            with open(args.json, "w") as f:
                json.dump(samples, f, indent=1)
    finally:
        for proc in (game, wm):
            if proc and proc.poll() is None:
                os.killpg(proc.pid, signal.SIGTERM)
                try:
                    proc.wait(10)
                except subprocess.TimeoutExpired:
                    os.killpg(proc.pid, signal.SIGKILL)
        server.terminate()
        server.wait(5)
        shutil.rmtree(home, ignore_errors=True)


if __name__ == "__main__":
    sys.exit(main())
