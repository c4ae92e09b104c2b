#!/usr/bin/env python3
"""
The game beside the desktop solitaire games a player would pick instead (Debian's aisleriot and kpat),
measured the same way for every program on the same kind of virtual screen, the programs taking turns
round by round, each program and its X server pinned to the same processors (--cpus):

  start    start to window mapped, to the first frame that is not blank (the window shows more than one
           colour) and to the cards drawn (the window's light pixels reach 90 % of what they are once the
           program has settled), all three read from the screen; for the game also from its own log. The
           game's start resumes a game in progress (as a player's usual start does); its first launch, which
           deals with an animation, has rows of its own.
  memory   resident memory (RSS, and PSS) 5 s after the program has settled at each size, the X server's growth
           since it started (a program may keep its pictures there), and the two together
  drag     CPU (% of one core) of the program and of the X server while a card is held and carried round a
           path that stays inside the window (every point read back from the pointer), at each size
  idle     CPU and wake-ups (voluntary context switches of the main thread) over a quiet minute at rest,
           and for the game also with its clock running

CPU is each thread's run time from /proc (nanoseconds, not clock ticks; a thread that ends keeps what it ran). Every program settles by the same
rule: a second in which it used under 2 % of a core and its window did not change. Each window is put at the
screen's corner at its size, and its place is checked to lie on the screen. The card to drag is found on a
screenshot (the lowest light run of card height in a column) and checked to leave its place when pressed.
Each start gets a fresh home folder; the cache folder (where the GL driver keeps compiled shaders) is one
per program for the whole run, filled by a first start that is not counted.
Prints medians (min-max), each figure's ratio to Aisleriot's and the load average; --json FILE keeps every sample.
Needs: Xvfb, xdotool, taskset, dbus-run-session (kpat), /usr/games/sol and /usr/games/kpat
(apt-get install -y aisleriot kpat), and the game built in Release:
  dotnet build src/FreeCell.Desktop -c Release
  python3 bench/desktop-peers.py                       # 10 starts, 3 long rounds, 60 s idle
  python3 bench/desktop-peers.py --starts 3 --rounds 1 --idle 0 --sizes 608x1080   # a quick look
  python3 bench/desktop-peers.py --before /tmp/old/FreeCell    # another build of the game beside this one
"""
import argparse
import ctypes
import ctypes.util
import json
import math
import os
import re
import select
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import threading
import time

from own_display import start_xvfb

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "FreeCell.Desktop", "bin", "Release", "net10.0", "FreeCell")
# another build of the game, measured as the program "before" beside the others (--before)
BEFORE = None
START_SCREEN = (1920, 1200)
# one cache folder per program for the whole run (the GL driver keeps its compiled shaders there), warmed
# by a start that is not counted: a player's second start finds it filled
CACHES = tempfile.mkdtemp(prefix="peers-cache-")
# a pixel is light (a card's face) when each of its channels is at least this
LIGHT = 190
# the settle rule, the same for every program
QUIET_SHARE = 0.02
QUIET_SECONDS = 1.0
# memory is read this long after a program has settled at a size
MEMORY_REST = 5.0

# ---- X11: maps and the window's pixels ----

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
x11.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
x11.XCloseDisplay.argtypes = [ctypes.c_void_p]
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                          ctypes.c_ulong, ctypes.c_int]
x11.XFree.argtypes = [ctypes.c_void_p]
x11.XGetWindowAttributes.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_void_p]
ERROR_HANDLER = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)
# a window that goes away or changes size under a read is an X error: ignored (the read gives nothing)
_ignore_errors = ERROR_HANDLER(lambda dpy, err: 0)
x11.XSetErrorHandler.argtypes = [ERROR_HANDLER]
x11.XSetErrorHandler(_ignore_errors)
SUBSTRUCTURE_NOTIFY = 1 << 19
MAP_NOTIFY = 19
ZPIXMAP = 2
ALL_PLANES = 0xFFFFFFFF
LIGHT_TABLE = bytes(1 if b >= LIGHT else 0 for b in range(256))


class Screen:
    """A connection to the display: top-level maps (listened for before the program starts) and window pixels."""

    def __init__(self, display):
        self.dpy = x11.XOpenDisplay(display.encode())
        if not self.dpy:
            raise RuntimeError("cannot open display " + display)
        x11.XSelectInput(self.dpy, x11.XDefaultRootWindow(self.dpy), SUBSTRUCTURE_NOTIFY)
        x11.XFlush(self.dpy)
        self.fd = x11.XConnectionNumber(self.dpy)

    def wait_map(self, timeout):
        """(seconds on the monotonic clock, window) when the first window that is not override-redirect is mapped, or (None, None)."""
        event = (ctypes.c_long * 24)()
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            while x11.XPending(self.dpy):
                x11.XNextEvent(self.dpy, event)
                raw = ctypes.cast(event, ctypes.POINTER(ctypes.c_int))
                if raw[0] == MAP_NOTIFY and raw[12] == 0:  # override_redirect at byte 48, the window at 40
                    return time.monotonic(), event[5]
            select.select([self.fd], [], [], 0.002)
        return None, None

    def size(self, window):
        attrs = (ctypes.c_int * 64)()
        if not x11.XGetWindowAttributes(self.dpy, window, attrs):
            return 0, 0
        return attrs[2], attrs[3]

    def rows(self, window, x, y, w, h):
        """The window's pixels in a rectangle as bytes B G R X, row after row; None when they cannot be read."""
        image = x11.XGetImage(self.dpy, window, x, y, w, h, ALL_PLANES, ZPIXMAP)
        if not image:
            return None
        fields = ctypes.cast(image, ctypes.POINTER(ctypes.c_int))
        data = ctypes.cast(image + 16, ctypes.POINTER(ctypes.c_void_p))[0]
        stride, bpp = fields[11], fields[12]
        out = None
        if bpp == 32:
            raw = ctypes.string_at(data, stride * h)
            out = b"".join(raw[r * stride:r * stride + w * 4] for r in range(h))
        x11.XFree(ctypes.c_void_p(data))
        x11.XFree(ctypes.c_void_p(image))
        return out

    def look(self, window, strips=24):
        """What the window shows, read along evenly spread rows: (not blank, light pixels, a digest of the rows)."""
        w, h = self.size(window)
        if w <= 0 or h <= 0:
            return False, 0, None
        colours, light, parts = set(), 0, []
        for i in range(strips):
            row = self.rows(window, 0, (2 * i + 1) * h // (2 * strips), w, 1)
            if row is None:
                return False, 0, None
            b, g, r = row[0::4], row[1::4], row[2::4]
            colours.update((b[:1] + g[:1] + r[:1], b[-1:] + g[-1:] + r[-1:]))
            if len(set(b)) > 1 or len(set(g)) > 1 or len(set(r)) > 1:
                colours.add(None)
            light += (int.from_bytes(b.translate(LIGHT_TABLE), "big") & int.from_bytes(g.translate(LIGHT_TABLE), "big")
                      & int.from_bytes(r.translate(LIGHT_TABLE), "big")).bit_count()
            parts.append(hash(row))
        return len(colours) > 1, light, hash(tuple(parts))

    def close(self):
        x11.XCloseDisplay(self.dpy)


# ---- processes ----

class Display:
    """An Xvfb of its own; the server picks a free display number and tells it through a pipe (-displayfd)."""

    def __init__(self, size, cpus):
        self.server, self.name = start_xvfb(*size, cpus=cpus)
        self.size = size
        time.sleep(0.2)
        self.rss0 = rss_of(self.server.pid)

    def stop(self):
        self.server.send_signal(signal.SIGTERM)
        self.server.wait(5)


def xdo(display, *args, timeout=60):
    out = subprocess.run(["xdotool", *map(str, args)], env=dict(os.environ, DISPLAY=display),
                         capture_output=True, text=True, timeout=timeout)
    return out.stdout


def thread_ns(pid):
    """Run time of each live thread of the process, in nanoseconds, by thread id."""
    times = {}
    try:
        tasks = os.listdir(f"/proc/{pid}/task")
    except FileNotFoundError:
        return times
    for t in tasks:
        try:
            with open(f"/proc/{pid}/task/{t}/schedstat") as f:
                times[t] = int(f.read().split()[0])
        except (FileNotFoundError, ProcessLookupError, IndexError, ValueError):
            pass
    return times


class CpuMeter:
    """
    Run time of every thread of a process from the meter's start, in nanoseconds. The threads are read every
    20 ms (in a thread of the meter's own while `running`), each one's growth added up, so a thread that ends
    (a worker done with its job) keeps what it ran and loses at most the last 20 ms.
    """

    def __init__(self, pid):
        self.pid = pid
        self.last = thread_ns(pid)
        self.total = 0
        self._stop = threading.Event()
        self._thread = None

    def read(self):
        now = thread_ns(self.pid)
        for tid, ns in now.items():
            self.total += max(0, ns - self.last.get(tid, 0))
        self.last.update(now)
        return self.total

    def __enter__(self):
        def run():
            while not self._stop.wait(0.02):
                self.read()
        self._thread = threading.Thread(target=run, daemon=True)
        self._thread.start()
        return self

    def __exit__(self, *exc):
        self._stop.set()
        self._thread.join()
        self.read()


def switches(pid):
    """Voluntary context switches of the main thread (the one that runs each program's event loop)."""
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("voluntary_ctxt_switches"):
                return int(line.split()[1])
    return 0


def rss_of(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return 0.0


def memory(pid):
    pss = 0
    with open(f"/proc/{pid}/smaps_rollup") as f:
        for line in f:
            if line.startswith("Pss:"):
                pss = int(line.split()[1]) / 1024
    return rss_of(pid), pss


class Program:
    """One start of one program on its own display, watched from its start until it has settled."""

    def __init__(self, kind, cpus, screen=START_SCREEN, data=None):
        self.kind = kind
        self.cpus = cpus
        self.display = Display(screen, cpus)
        self.home = tempfile.mkdtemp(prefix=f"peers-{kind}-")
        env = dict(os.environ, DISPLAY=self.display.name, HOME=self.home, XDG_CONFIG_HOME=self.home + "/.config",
                   XDG_DATA_HOME=self.home + "/.local/share", XDG_CACHE_HOME=os.path.join(CACHES, kind))
        env.pop("DBUS_SESSION_BUS_ADDRESS", None)
        if kind in ("freecell", "before"):
            data_dir = os.path.join(self.home, "data")
            os.makedirs(data_dir)
            if data:
                shutil.copy(data, os.path.join(data_dir, "prefs.json"))
            env["FREECELL_DATA_DIR"] = data_dir
            cmd = [GAME if kind == "freecell" else BEFORE]
        elif kind == "aisleriot":
            cmd = ["/usr/games/sol", "--variation", "freecell"]
        else:
            cmd = ["dbus-run-session", "/usr/games/kpat", "--gametype", "freecell"]
        self.log_path = os.path.join(self.home, "log.txt")
        self.log = open(self.log_path, "w")
        self.screen = Screen(self.display.name)
        t0 = time.monotonic()
        self.proc = subprocess.Popen(["taskset", "-c", cpus] + cmd, env=env, stdout=self.log, stderr=subprocess.STDOUT,
                                     cwd=os.path.dirname(cmd[0]) if kind in ("freecell", "before") else self.home, start_new_session=True)
        mapped, self.mapped_window = self.screen.wait_map(30)
        self.mapped = (mapped - t0) if mapped else None
        self.window = self.pid = None
        for _ in range(400):
            # by class as well: xdotool cannot read a title with characters outside Latin-1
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
        # the first frames, read from the screen until the program settles
        self.first_nonblank = self.cards_drawn = self.settled = None
        if mapped:
            self.watch_start(t0)

    def watch_start(self, t0, most=30):
        samples = []
        end = time.monotonic() + most
        meter = CpuMeter(self.pid)
        cpu_marks = [(time.monotonic(), 0)]
        while time.monotonic() < end:
            nonblank, light, digest = self.screen.look(self.mapped_window)
            now = time.monotonic()
            samples.append((now - t0, nonblank, light, digest))
            cpu_marks.append((now, meter.read()))
            if nonblank and self.quiet_since(samples, cpu_marks, now):
                break
            time.sleep(0.004)
        final = samples[-1][2]
        for t, nonblank, light, _ in samples:
            if nonblank and self.first_nonblank is None:
                self.first_nonblank = t
            if nonblank and final > 0 and light >= 0.9 * final and self.cards_drawn is None:
                self.cards_drawn = t
        self.settled = samples[-1][0] - QUIET_SECONDS

    @staticmethod
    def quiet_since(samples, cpu_marks, now):
        """True when over the last second the program used under 2 % of a core and its window did not change."""
        start = now - QUIET_SECONDS
        if cpu_marks[0][0] > start:
            return False
        before = next(c for t, c in reversed(cpu_marks) if t <= start)
        if (cpu_marks[-1][1] - before) / 1e9 > QUIET_SHARE * QUIET_SECONDS:
            return False
        recent = [d for t, _, _, d in samples if t + 0 >= samples[-1][0] - QUIET_SECONDS]
        return len(set(recent)) == 1

    def settle(self, most=30):
        """Waits (at most `most` seconds) for the settle rule: a second of under 2 % of a core with the window unchanged."""
        end = time.monotonic() + most
        meter = CpuMeter(self.pid)
        cpu_marks, samples = [(time.monotonic(), 0)], []
        t0 = time.monotonic()
        while time.monotonic() < end:
            _, _, digest = self.screen.look(self.mapped_window)
            now = time.monotonic()
            samples.append((now - t0, True, 0, digest))
            cpu_marks.append((now, meter.read()))
            if self.quiet_since(samples, cpu_marks, now):
                return True
            time.sleep(0.05)
        return False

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

    def resize(self, w, h):
        """Puts the window at the screen's corner at the size; returns its size as it then is (it must fit the screen)."""
        d = self.display.name
        xdo(d, "windowmove", "--sync", self.window, 0, 0, timeout=10)
        xdo(d, "windowsize", "--sync", self.window, w, h, timeout=10)
        xdo(d, "windowmove", "--sync", self.window, 0, 0, timeout=10)
        self.settle()
        x, y, gw, gh = self.geometry()
        sw, sh = self.display.size
        if x < 0 or y < 0 or x + gw > sw or y + gh > sh:
            print(f"{self.kind}: the window lies at {x},{y} {gw}x{gh}, past the {sw}x{sh} screen", file=sys.stderr)
        if (gw, gh) != (w, h):
            print(f"{self.kind}: asked for {w}x{h}, the window is {gw}x{gh}", file=sys.stderr)
        return gw, gh

    def geometry(self):
        out = xdo(self.display.name, "getwindowgeometry", self.window)
        x, y = map(int, re.search(r"Position: (-?\d+),(-?\d+)", out).groups())
        w, h = map(int, re.search(r"Geometry: (\d+)x(\d+)", out).groups())
        return x, y, w, h

    def window_rows(self, x, y, w, h):
        return self.screen.rows(int(self.window), x, y, w, h)

    def card_point(self):
        """
        A point near the bottom of the lowest card of a column, found on the window's pixels: down each of
        several vertical lines, the lowest light pixel with the table (no light pixel) under it and mostly light
        pixels for a card's width above it, so a toolbar (a card lies lower), a status bar (nothing under it) or a
        card's picture (light under it) does not count, nor anything in the window's top or bottom eighth (menus,
        toolbars, button bars), nor a light run narrower than a card along its row (a line of text).
        """
        _, _, w, h = self.geometry()
        shot = self.window_rows(0, 0, w, h)
        if shot is None:
            return None
        tall, below = max(40, min(w, h) // 12), 12
        for step in range(2, 26):
            cx = int(w * step / 50)
            light = [min(shot[(y * w + cx) * 4:(y * w + cx) * 4 + 3]) >= LIGHT for y in range(h)]
            for y in range(min(h - below - 2, h * 7 // 8), max(tall, h // 8), -1):
                if light[y] and not any(light[y + 1:y + 1 + below]) and sum(light[y - tall:y]) >= 0.35 * tall:
                    at = y - max(8, h // 60)
                    if self.light_run(shot, w, cx, at) >= min(w, h) // 30:
                        return cx, at
        return None

    @staticmethod
    def light_run(shot, w, x, y, gap=2):
        """How wide the light run through (x, y) is along its row, gaps of a pixel or two allowed (a card's face, not a line of text)."""
        def light(px):
            p = (y * w + px) * 4
            return min(shot[p:p + 3]) >= LIGHT
        if not light(x):
            return 0
        ends = []
        for step in (-1, 1):
            px, miss = x, 0
            while 0 <= px + step < w and miss <= gap:
                px += step
                miss = 0 if light(px) else miss + 1
            ends.append(px - step * miss)
        return ends[1] - ends[0] + 1

    def box(self, x, y):
        """The pixels round a point and a card's fan step above it: a lifted card shows what lay under it there."""
        return self.window_rows(max(0, x - 12), max(0, y - 100), 24, 112)

    def drag_cpu(self, seconds):
        """
        CPU shares (% of one core: the program, its X server) while a card is held and carried round a path inside
        the window for the given time, about 60 motions a second. None when no card was found, the press did not
        lift it, the pointer left the path or the drag was cut short.
        """
        point = self.card_point()
        if not point:
            print(f"{self.kind}: no card found on the screen", file=sys.stderr)
            return None
        px, py = point
        wx, wy, w, h = self.geometry()
        d = self.display.name
        resting = self.box(px, py)
        # the path: an ellipse above the card, its middle kept far enough from every edge
        rx, ry = min(120, w // 2 - 20), min(60, h // 4 - 10)
        cx = min(max(px, rx + 10), w - rx - 10)
        cy = min(max(py - ry - 20, ry + 10), h - ry - 10)
        # pressed, then carried to the path's start in small steps (a toolkit may start a drag only after a few motions)
        lead = ["mousemove", "--window", self.window, px, py, "sleep", "0.1", "mousedown", "1", "sleep", "0.15"]
        for i in range(1, 13):
            lead += ["mousemove", "--window", self.window, px + (cx - px) * i // 12, py + (cy - ry - py) * i // 12, "sleep", "0.02"]
        xdo(d, *lead, "sleep", "0.3")
        lifted = self.box(px, py) != resting
        steps = int(seconds * 60)
        args, expected = [], []
        for i in range(steps):
            a = 2 * math.pi * i / 120
            x, y = int(cx + rx * math.sin(a)), int(cy - ry * math.cos(a))
            args += ["mousemove", "--window", self.window, x, y, "sleep", "0.0166"]
            if i % 20 == 0:
                args.append("getmouselocation")
                expected.append((wx + x, wy + y))
        with CpuMeter(self.pid) as program, CpuMeter(self.display.server.pid) as server:
            t0 = time.monotonic()
            out = xdo(d, *args, timeout=seconds * 4 + 30)
            t1 = time.monotonic()
        xdo(d, "mousemove", "--window", self.window, px, py, "sleep", "0.1", "mouseup", "1")
        self.settle()
        read = [tuple(map(int, m)) for m in re.findall(r"x:(-?\d+) y:(-?\d+)", out)]
        if read != expected:
            off = next((i for i, (a, b) in enumerate(zip(read, expected)) if a != b), len(read))
            print(f"{self.kind}: the pointer left the path at check {off} of {len(expected)} ({read[off:off + 1]} for {expected[off:off + 1]})", file=sys.stderr)
            return None
        if t1 - t0 < seconds * 0.95:
            print(f"{self.kind}: the drag lasted {t1 - t0:.2f} s of {seconds}", file=sys.stderr)
            return None
        if not lifted:
            print(f"{self.kind}: the press at {px},{py} lifted no card", file=sys.stderr)
            return None
        span = t1 - t0
        return 100.0 * program.total / 1e9 / span, 100.0 * server.total / 1e9 / span

    def idle(self, seconds):
        with CpuMeter(self.pid) as program, CpuMeter(self.display.server.pid) as server:
            sw0, t0 = switches(self.pid), time.monotonic()
            time.sleep(seconds)
            sw1, t1 = switches(self.pid), time.monotonic()
        return 100.0 * program.total / 1e9 / (t1 - t0), (sw1 - sw0) / (t1 - t0), 100.0 * server.total / 1e9 / (t1 - t0)

    def start_clock(self):
        """
        The game's clock starts with the first move: a tap sends the lowest card of a column up or to a cell.
        The move also sets the game's solver to work on the new position; the clock is measured once that is done.
        """
        px, py = self.card_point()
        xdo(self.display.name, "mousemove", "--window", self.window, px, py, "sleep", "0.05", "click", "1")
        time.sleep(2)
        self.settle()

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
        self.screen.close()
        self.display.stop()
        shutil.rmtree(self.home, ignore_errors=True)


def resumable_store(cpus):
    """A prefs.json with a game in progress (one move made), saved by the game itself on SIGTERM."""
    p = Program("freecell", cpus)
    try:
        p.start_clock()
        data = os.path.join(p.home, "data", "prefs.json")
        os.kill(p.pid, signal.SIGTERM)
        p.proc.wait(10)
        keep = tempfile.mktemp(prefix="peers-resume-", suffix=".json")
        shutil.copy(data, keep)
        return keep
    finally:
        p.stop()


def size_arg(text):
    w, h = text.lower().split("x")
    return int(w), int(h)


def main():
    global GAME, BEFORE
    ap = argparse.ArgumentParser()
    ap.add_argument("--starts", type=int, default=10)
    ap.add_argument("--rounds", type=int, default=3)
    ap.add_argument("--idle", type=float, default=60)
    ap.add_argument("--drag", type=float, default=6, help="seconds of each drag")
    ap.add_argument("--sizes", default="608x1080,1280x720,3840x2160")
    ap.add_argument("--cpus", default="12,13", help="processors for each program and its X server (taskset's list)")
    ap.add_argument("--only", default="freecell,aisleriot,kpat")
    ap.add_argument("--game", default=GAME, help="the game's executable (another build, to compare)")
    ap.add_argument("--before", help="another build of the game's executable, measured beside it as \"before\"")
    ap.add_argument("--json")
    args = ap.parse_args()
    GAME = os.path.abspath(args.game)
    kinds = args.only.split(",")
    if args.before:
        BEFORE = os.path.abspath(args.before)
        kinds.insert(1, "before")
    sizes = [size_arg(s) for s in args.sizes.split(",") if s]
    # the sizes that fit the usual screen are measured on it in one start; a larger size gets a start of its own
    # on a screen of its size (a program starting on a 4K screen would open larger than on the usual one)
    groups = [(START_SCREEN, [s for s in sizes if s[0] <= START_SCREEN[0] and s[1] <= START_SCREEN[1]])]
    groups += [(s, [s]) for s in sizes if s[0] > START_SCREEN[0] or s[1] > START_SCREEN[1]]
    groups = [g for g in groups if g[1]]
    samples = {}
    load_before = os.getloadavg()

    def add(kind, key, value):
        if value is not None:
            samples.setdefault(key, {}).setdefault(kind, []).append(value)

    for kind in kinds:
        Program(kind, args.cpus).stop()
    store = resumable_store(args.cpus) if "freecell" in kinds or "before" in kinds else None
    for r in range(args.starts):
        for kind in kinds:
            game = kind in ("freecell", "before")
            p = Program(kind, args.cpus, data=store if game else None)
            try:
                add(kind, "start to window mapped (s)", p.mapped)
                add(kind, "start to first non-blank frame (s)", p.first_nonblank)
                add(kind, "start to cards drawn (s)", p.cards_drawn)
                add(kind, "start to settled (s)", p.settled)
                if game:
                    add(kind, "start to first frame, own log (s)", (p.log_ms("first frame") or 0) / 1000 or None)
            finally:
                p.stop()
            if game:
                p = Program(kind, args.cpus)
                try:
                    add(kind, "first launch: first non-blank frame (s)", p.first_nonblank)
                    add(kind, "first launch: cards dealt and drawn (s)", p.cards_drawn)
                    add(kind, "first launch: table playable, own log (s)", (p.log_ms("table playable") or 0) / 1000 or None)
                finally:
                    p.stop()
        print(f"start round {r + 1}/{args.starts} done", file=sys.stderr)

    for r in range(args.rounds):
        for kind, (screen, group) in ((k, g) for g in groups for k in kinds):
            p = Program(kind, args.cpus, screen=screen)
            try:
                for w, h in group:
                    p.resize(w, h)
                    # a few seconds more at rest, the same for all: a program may let go of what it no longer shows
                    time.sleep(MEMORY_REST)
                    rss, pss = memory(p.pid)
                    grown = rss_of(p.display.server.pid) - p.display.rss0
                    add(kind, f"RSS settled {w}x{h} (MB)", rss)
                    add(kind, f"PSS settled {w}x{h} (MB)", pss)
                    add(kind, f"X server growth {w}x{h} (MB)", grown)
                    add(kind, f"RSS + X server growth {w}x{h} (MB)", rss + grown)
                    cpu = p.drag_cpu(args.drag)
                    if cpu:
                        add(kind, f"drag {w}x{h}: program (% core)", cpu[0])
                        add(kind, f"drag {w}x{h}: X server (% core)", cpu[1])
                        add(kind, f"drag {w}x{h}: program + X server (% core)", cpu[0] + cpu[1])
            finally:
                p.stop()
        print(f"long round {r + 1}/{args.rounds} done", file=sys.stderr)

    if args.idle > 0:
        for kind in kinds:
            p = Program(kind, args.cpus)
            try:
                p.resize(*sizes[0])
                cpu, wake, xcpu = p.idle(args.idle)
                add(kind, f"idle at rest, {args.idle:.0f} s (% core)", cpu)
                add(kind, f"idle at rest, X server (% core)", xcpu)
                add(kind, f"idle at rest, wake-ups per s", wake)
                if kind in ("freecell", "before"):
                    p.start_clock()
                    cpu, wake, xcpu = p.idle(args.idle)
                    add(kind, f"idle, clock running, {args.idle:.0f} s (% core)", cpu)
                    add(kind, f"idle, clock running, wake-ups per s", wake)
            finally:
                p.stop()
    if store:
        os.unlink(store)
    shutil.rmtree(CACHES, ignore_errors=True)

    def fmt(v):
        return f"{v:.3f}" if abs(v) < 10 else f"{v:.1f}"

    print(f"load average before {load_before[0]:.2f} {load_before[1]:.2f} {load_before[2]:.2f}, "
          f"after {' '.join(f'{v:.2f}' for v in os.getloadavg())}; processors {args.cpus}")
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
