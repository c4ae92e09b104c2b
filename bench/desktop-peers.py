#!/usr/bin/env python3
"""
The game beside the desktop solitaire games a player would pick instead (Debian's aisleriot and kpat),
measured on the same kind of virtual screen, the programs taking turns round by round:

  start    start to window mapped (every program); for the game also start to the first frame and to a
           resumed table drawn (from its own log, milliseconds since the process started)
  memory   resident memory (RSS, and PSS) once the table has settled, at 608x1080 and 1280x720
  drag     CPU (% of one core) during a 4 s card drag at both sizes
  idle     CPU and wake-ups (voluntary context switches of the main thread) over a quiet minute at rest,
           and for the game also with its clock running

Each start gets a fresh home folder; the cache folder (where the GL driver keeps compiled shaders) is one
per program for the whole run, filled by a first start that is not counted.
Prints medians (min-max) and each figure's ratio to Aisleriot's; --json FILE keeps every sample.
Needs: Xvfb, xdotool, ImageMagick (import, convert), dbus-run-session (kpat), /usr/games/sol and
/usr/games/kpat (apt-get install -y aisleriot kpat), and the game built in Release:
  dotnet build src/FreeCell.Desktop -c Release
  python3 bench/desktop-peers.py                       # 10 starts, 3 long rounds, 60 s idle
  python3 bench/desktop-peers.py --starts 3 --rounds 1 --idle 20   # a quick look
"""
import argparse
import ctypes
import ctypes.util
import json
import os
import re
import select
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import time

from own_display import start_xvfb

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "FreeCell.Desktop", "bin", "Release", "net10.0", "FreeCell")
SCREEN = (1920, 1200)
SIZES = [(608, 1080), (1280, 720)]
TICK = os.sysconf("SC_CLK_TCK")
# one cache folder per program for the whole run (the GL driver keeps its compiled shaders there), warmed
# by a start that is not counted: a player's second start finds it filled
CACHES = tempfile.mkdtemp(prefix="peers-cache-")

# ---- X11: when is the program's first window mapped ----

x11 = ctypes.CDLL(ctypes.util.find_library("X11"))
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XSelectInput.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_long]
x11.XPending.argtypes = [ctypes.c_void_p]
x11.XNextEvent.argtypes = [ctypes.c_void_p, ctypes.c_void_p]
x11.XConnectionNumber.argtypes = [ctypes.c_void_p]
x11.XFlush.argtypes = [ctypes.c_void_p]
x11.XCloseDisplay.argtypes = [ctypes.c_void_p]
SUBSTRUCTURE_NOTIFY = 1 << 19
MAP_NOTIFY = 19


class MapWatch:
    """Listens on the root window for top-level maps; started before the program is."""

    def __init__(self, display):
        self.dpy = x11.XOpenDisplay(display.encode())
        if not self.dpy:
            raise RuntimeError("cannot open display " + display)
        x11.XSelectInput(self.dpy, x11.XDefaultRootWindow(self.dpy), SUBSTRUCTURE_NOTIFY)
        x11.XFlush(self.dpy)
        self.fd = x11.XConnectionNumber(self.dpy)

    def wait_map(self, timeout):
        """Seconds (monotonic) when the first window that is not override-redirect is mapped, or None."""
        event = (ctypes.c_long * 24)()
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            while x11.XPending(self.dpy):
                x11.XNextEvent(self.dpy, event)
                raw = ctypes.cast(event, ctypes.POINTER(ctypes.c_int))
                if raw[0] == MAP_NOTIFY and raw[12] == 0:  # override_redirect at byte 48
                    return time.monotonic()
            select.select([self.fd], [], [], 0.005)
        return None

    def close(self):
        x11.XCloseDisplay(self.dpy)


# ---- processes ----

class Display:
    """An Xvfb of its own; the server picks a free display number and tells it through a pipe (-displayfd)."""

    def __init__(self):
        self.server, self.name = start_xvfb(*SCREEN)

    def stop(self):
        self.server.send_signal(signal.SIGTERM)
        self.server.wait(5)


def xdo(display, *args, timeout=60):
    out = subprocess.run(["xdotool", *map(str, args)], env=dict(os.environ, DISPLAY=display),
                         capture_output=True, text=True, timeout=timeout)
    return out.stdout


def cpu_ticks(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return int(fields[11]) + int(fields[12])


def switches(pid):
    """Voluntary context switches of the main thread (the one that runs each program's event loop)."""
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("voluntary_ctxt_switches"):
                return int(line.split()[1])
    return 0


def memory(pid):
    rss = pss = 0
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                rss = int(line.split()[1]) / 1024
    with open(f"/proc/{pid}/smaps_rollup") as f:
        for line in f:
            if line.startswith("Pss:"):
                pss = int(line.split()[1]) / 1024
    return rss, pss


class Program:
    """One start of one program on its own display."""

    def __init__(self, kind, data=None):
        self.kind = kind
        self.display = Display()
        self.home = tempfile.mkdtemp(prefix=f"peers-{kind}-")
        env = dict(os.environ, DISPLAY=self.display.name, HOME=self.home, XDG_CONFIG_HOME=self.home + "/.config",
                   XDG_DATA_HOME=self.home + "/.local/share", XDG_CACHE_HOME=os.path.join(CACHES, kind))
        env.pop("DBUS_SESSION_BUS_ADDRESS", None)
        if kind == "freecell":
            data_dir = os.path.join(self.home, "data")
            os.makedirs(data_dir)
            if data:
                shutil.copy(data, os.path.join(data_dir, "prefs.json"))
            env["FREECELL_DATA_DIR"] = data_dir
            cmd = [GAME]
        elif kind == "aisleriot":
            cmd = ["/usr/games/sol", "--variation", "freecell"]
        else:
            cmd = ["dbus-run-session", "/usr/games/kpat", "--gametype", "freecell"]
        self.log_path = os.path.join(self.home, "log.txt")
        self.log = open(self.log_path, "w")
        watch = MapWatch(self.display.name)
        t0 = time.monotonic()
        self.proc = subprocess.Popen(cmd, env=env, stdout=self.log, stderr=subprocess.STDOUT,
                                     cwd=os.path.dirname(cmd[0]) if kind == "freecell" else self.home, start_new_session=True)
        mapped = watch.wait_map(30)
        watch.close()
        self.mapped = (mapped - t0) if mapped else None
        self.window = self.pid = None
        for _ in range(400):
            # by class as well: xdotool cannot read a title with characters outside Latin-1 (the game's em dash)
            ids = xdo(self.display.name, "search", "--onlyvisible", "--name", ".").split() \
                or xdo(self.display.name, "search", "--onlyvisible", "--class", ".").split()
            for wid in ids:
                wpid = xdo(self.display.name, "getwindowpid", wid).strip()
                if wpid.isdigit():
                    self.window, self.pid = wid, int(wpid)
            if self.window:
                break
            time.sleep(0.025)
        if not self.window:
            raise RuntimeError(f"{kind}: no window")

    def log_ms(self, pattern, timeout=20):
        """Milliseconds the game logged for a line like 'first frame after N ms'."""
        end = time.monotonic() + timeout
        rx = re.compile(pattern + r" after (\d+) ms")
        while time.monotonic() < end:
            with open(self.log_path) as f:
                m = rx.search(f.read())
            if m:
                return float(m.group(1))
            time.sleep(0.02)
        return None

    def settle(self):
        if self.kind == "freecell":
            self.log_ms("table playable")
        time.sleep(3)

    def resize(self, w, h):
        xdo(self.display.name, "windowsize", "--sync", self.window, w, h, timeout=10)
        time.sleep(2.5)

    def geometry(self):
        out = xdo(self.display.name, "getwindowgeometry", self.window)
        x, y = map(int, re.search(r"Position: (\d+),(\d+)", out).groups())
        w, h = map(int, re.search(r"Geometry: (\d+)x(\d+)", out).groups())
        return x, y, w, h

    def card_point(self):
        """A point on the lowest card of the first column: the last light run down the column's line."""
        x, y, w, h = self.geometry()
        shot = os.path.join(self.home, "shot.png")
        subprocess.run(["import", "-display", self.display.name, "-window", "root", shot], check=True)
        best = None
        for frac in (0.07, 0.09, 0.12, 0.2):
            cx = x + int(w * frac)
            txt = subprocess.run(["convert", shot, "-crop", f"1x{h}+{cx}+{y}", "txt:-"], capture_output=True, text=True).stdout
            last = None
            for line in txt.splitlines()[1:]:
                m = re.match(r"0,(\d+): \((\d+),(\d+),(\d+)", line)
                if m and int(m.group(1)) < h * 0.86 and min(int(m.group(2)), int(m.group(3)), int(m.group(4))) > 175:
                    last = int(m.group(1))
            if last is not None:
                best = (cx - x, last - max(8, h // 60))
                break
        return best

    def drag_cpu(self, seconds=4.0):
        """CPU share of one core while a card is held and moved for the given time (about 60 motions a second)."""
        point = self.card_point()
        if not point:
            return None
        px, py = point
        d = self.display.name
        xdo(d, "mousemove", "--window", self.window, px, py, "sleep", "0.1", "mousedown", "1", "sleep", "0.15")
        steps = int(seconds * 60)
        args = []
        import math
        for i in range(steps):
            a = 2 * math.pi * i / 120
            args += ["mousemove", "--window", self.window, int(px + 120 * math.sin(a)), int(py - 60 - 60 * math.cos(a)), "sleep", "0.0166"]
        before, t0 = cpu_ticks(self.pid), time.monotonic()
        xdo(d, *args, timeout=60)
        after, t1 = cpu_ticks(self.pid), time.monotonic()
        xdo(d, "mousemove", "--window", self.window, px, py, "sleep", "0.1", "mouseup", "1")
        time.sleep(1)
        return 100.0 * (after - before) / TICK / (t1 - t0)

    def idle(self, seconds):
        before, sw0, t0 = cpu_ticks(self.pid), switches(self.pid), time.monotonic()
        time.sleep(seconds)
        after, sw1, t1 = cpu_ticks(self.pid), switches(self.pid), time.monotonic()
        return 100.0 * (after - before) / TICK / (t1 - t0), (sw1 - sw0) / (t1 - t0)

    def start_clock(self):
        """
        The game's clock starts with the first move: a tap sends the lowest card of a column up or to a cell.
        The move also sets the game's solver to work on the new position; the clock is measured once that is done.
        """
        px, py = self.card_point()
        xdo(self.display.name, "mousemove", "--window", self.window, px, py, "sleep", "0.05", "click", "1")
        time.sleep(2)
        self.quiet()

    def quiet(self, most=30):
        """Waits (at most `most` seconds) for a second in which the program used at most one clock tick of CPU."""
        end = time.monotonic() + most
        while time.monotonic() < end:
            before = cpu_ticks(self.pid)
            time.sleep(1)
            if cpu_ticks(self.pid) - before <= 1:
                return

    def stop(self):
        try:
            os.killpg(self.proc.pid, signal.SIGTERM)
            self.proc.wait(10)
        except (ProcessLookupError, subprocess.TimeoutExpired):
            try:
                os.killpg(self.proc.pid, signal.SIGKILL)
            except ProcessLookupError:
                pass
        self.log.close()
        self.display.stop()
        shutil.rmtree(self.home, ignore_errors=True)


def resumable_store():
    """A prefs.json with a game in progress (one move made), saved by the game itself on SIGTERM."""
    p = Program("freecell")
    try:
        p.settle()
        p.start_clock()
        data = os.path.join(p.home, "data", "prefs.json")
        os.kill(p.pid, signal.SIGTERM)
        p.proc.wait(10)
        keep = tempfile.mktemp(prefix="peers-resume-", suffix=".json")
        shutil.copy(data, keep)
        return keep
    finally:
        p.stop()


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--starts", type=int, default=10)
    ap.add_argument("--rounds", type=int, default=3)
    ap.add_argument("--idle", type=float, default=60)
    ap.add_argument("--only", default="freecell,aisleriot,kpat")
    ap.add_argument("--json")
    args = ap.parse_args()
    kinds = args.only.split(",")
    samples = {}

    def add(kind, key, value):
        if value is not None:
            samples.setdefault(key, {}).setdefault(kind, []).append(value)

    for kind in kinds:
        p = Program(kind)
        try:
            p.settle()
        finally:
            p.stop()
    store = resumable_store() if "freecell" in kinds else None
    for r in range(args.starts):
        for kind in kinds:
            p = Program(kind)
            try:
                add(kind, "start to window mapped (s)", p.mapped)
                if kind == "freecell":
                    add(kind, "start to first frame (s)", (p.log_ms("first frame") or 0) / 1000 or None)
                    add(kind, "start to table playable, first launch (s)", (p.log_ms("table playable") or 0) / 1000 or None)
            finally:
                p.stop()
            if kind == "freecell":
                p = Program(kind, store)
                try:
                    add(kind, "start to a resumed table drawn (s)", (p.log_ms("first frame") or 0) / 1000 or None)
                finally:
                    p.stop()
        print(f"start round {r + 1}/{args.starts} done", file=sys.stderr)

    for r in range(args.rounds):
        for kind in kinds:
            p = Program(kind)
            try:
                p.settle()
                for w, h in SIZES:
                    p.resize(w, h)
                    rss, pss = memory(p.pid)
                    add(kind, f"RSS settled {w}x{h} (MB)", rss)
                    add(kind, f"PSS settled {w}x{h} (MB)", pss)
                    add(kind, f"CPU during a 4 s drag {w}x{h} (% core)", p.drag_cpu())
            finally:
                p.stop()
        print(f"long round {r + 1}/{args.rounds} done", file=sys.stderr)

    if args.idle > 0:
        for kind in kinds:
            p = Program(kind)
            try:
                p.settle()
                p.resize(*SIZES[0])
                cpu, wake = p.idle(args.idle)
                add(kind, f"idle at rest, {args.idle:.0f} s (% core)", cpu)
                add(kind, f"idle at rest, wake-ups per s", wake)
                if kind == "freecell":
                    p.start_clock()
                    cpu, wake = p.idle(args.idle)
                    add(kind, f"idle, clock running, {args.idle:.0f} s (% core)", cpu)
                    add(kind, f"idle, clock running, wake-ups per s", wake)
            finally:
                p.stop()
    if store:
        os.unlink(store)
    shutil.rmtree(CACHES, ignore_errors=True)

    def fmt(v):
        return f"{v:.3f}" if v < 10 else f"{v:.1f}"

    print("| measure | " + " | ".join(kinds) + " | " + " | ".join(f"{k}/aisleriot" for k in kinds if k != "aisleriot") + " |")
    print("|---" * (1 + len(kinds) + len([k for k in kinds if k != "aisleriot"])) + "|")
    for key, per in samples.items():
        cells, medians = [], {}
        for kind in kinds:
            vals = per.get(kind)
            if not vals:
                cells.append("")
                continue
            medians[kind] = statistics.median(vals)
            cells.append(f"{fmt(medians[kind])} ({fmt(min(vals))}-{fmt(max(vals))}, n={len(vals)})")
        ratios = []
        for kind in kinds:
            if kind == "aisleriot":
                continue
            base = medians.get("aisleriot")
            ratios.append(f"{medians[kind] / base:.2f}" if kind in medians and base else "")
        print(f"| {key} | " + " | ".join(cells) + " | " + " | ".join(ratios) + " |")
    if args.json:
        with open(args.json, "w") as f:
            json.dump(samples, f, indent=1)


if __name__ == "__main__":
    main()
