#!/usr/bin/env python3
"""The game at rest: CPU used by a table that waits for the player, the Windows build under Wine beside the
Linux build, on a virtual screen with a window manager.

Each run starts the game on a fresh data folder, waits until the dealt table has settled and then a little
more, and counts the CPU time (user + system, from /proc) of the game's process over the measuring window,
with its wakes (voluntary context switches of all its threads); under Wine also the CPU of the prefix's
wineserver, which every Windows call that waits goes through. Medians over the runs, and the Wine/Linux ratio.

    python3 bench/wine-idle.py [runs] [seconds]        (defaults 3 and 30)

Needs Xvfb, openbox, wine and a Release build of both (`dotnet build src/FreeCell.Desktop -c Release` and
`dotnet publish src/FreeCell.Desktop -c Release -r win-x64 --self-contained`). FREECELL_WINE_PREFIX names a
booted Wine prefix to use; otherwise one is booted in a temporary folder and removed at the end.
"""
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LINUX = os.path.join(ROOT, "src/FreeCell.Desktop/bin/Release/net10.0/FreeCell")
WINDOWS = os.path.join(ROOT, "src/FreeCell.Desktop/bin/Release/net10.0/win-x64/publish/FreeCell.exe")
TICK = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    """CPU time of the whole process so far: its exited threads' included (from /proc's stat, in clock ticks)."""
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK


def cpu_ns(pid):
    """Each living thread's time on a CPU so far in nanoseconds (schedstat), by thread id: finer than the ticks."""
    times = {}
    for tid in os.listdir(f"/proc/{pid}/task"):
        try:
            with open(f"/proc/{pid}/task/{tid}/schedstat") as f:
                times[tid] = int(f.read().split()[0])
        except (FileNotFoundError, ProcessLookupError):
            pass
    return times


def wakes(pid):
    """Each thread's voluntary context switches so far (each one a sleep that ended), by thread id."""
    counts = {}
    for tid in os.listdir(f"/proc/{pid}/task"):
        try:
            with open(f"/proc/{pid}/task/{tid}/status") as f:
                for line in f:
                    if line.startswith("voluntary_ctxt_switches:"):
                        counts[tid] = int(line.split()[1])
        except FileNotFoundError:
            pass
    return counts


def woken(before, after):
    """The growth between two readings by thread: a thread that came in between counts from nothing, one that went is lost."""
    return sum(after[t] - before.get(t, 0) for t in after)


def wineserver_of(prefix):
    for pid in os.listdir("/proc"):
        if not pid.isdigit():
            continue
        try:
            with open(f"/proc/{pid}/cmdline", "rb") as f:
                cmd = f.read()
            if b"wineserver" not in cmd.split(b"\0")[0]:
                continue
            with open(f"/proc/{pid}/environ", "rb") as f:
                env = f.read().split(b"\0")
            if ("WINEPREFIX=" + prefix).encode() in env:
                return int(pid)
        except (FileNotFoundError, PermissionError):
            pass
    return None


def free_display():
    for n in range(300, 400):
        if not os.path.exists(f"/tmp/.X{n}-lock"):
            return n
    raise RuntimeError("no free display")


def wait_for(path_or_proc, text, timeout=90):
    start = time.time()
    while time.time() - start < timeout:
        with open(path_or_proc, errors="replace") as f:
            if text in f.read():
                return
        time.sleep(0.05)
    raise TimeoutError(f"no '{text}' in {path_or_proc}")


def run_once(kind, prefix, seconds):
    n = free_display()
    display = f":{n}"
    xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    while not os.path.exists(f"/tmp/.X11-unix/X{n}"):
        time.sleep(0.05)
    env = dict(os.environ, DISPLAY=display, FREECELL_TRACE_EVENTS="1")
    wm = subprocess.Popen(["openbox"], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(1)
    data = tempfile.mkdtemp(prefix="freecell-idle-")
    log = os.path.join(data, "stderr.log")
    try:
        if kind == "wine":
            env.update(WINEPREFIX=prefix, WINEDEBUG="-all", WINEDLLOVERRIDES="winemenubuilder.exe,winedbg.exe=d")
            env["FREECELL_DATA_DIR"] = "Z:" + data.replace("/", "\\")
            cmd = ["wine", WINDOWS]
        else:
            env["FREECELL_DATA_DIR"] = data
            cmd = [LINUX]
        with open(log, "w") as out:
            game = subprocess.Popen(cmd, env=env, stdout=out, stderr=out, cwd=os.path.dirname(cmd[-1]))
        wait_for(log, "table playable")
        wait_for(log, "solver: ")
        # the deal's animation and the first look of the solver are over; give the rest a moment
        time.sleep(5)
        server = wineserver_of(prefix) if kind == "wine" else None
        c0, w0 = cpu_ns(game.pid), wakes(game.pid)
        s0 = cpu_seconds(server) if server else 0.0
        time.sleep(seconds)
        c1, w1 = cpu_ns(game.pid), wakes(game.pid)
        s1 = cpu_seconds(server) if server else 0.0
        game.terminate()
        game.wait(20)
        return woken(c0, c1) / 1e9 / seconds * 100, woken(w0, w1) / seconds, (s1 - s0) / seconds * 100
    finally:
        for p in (wm, xvfb):
            p.terminate()
            p.wait(10)
        shutil.rmtree(data, ignore_errors=True)


def main():
    runs = int(sys.argv[1]) if len(sys.argv) > 1 else 3
    seconds = float(sys.argv[2]) if len(sys.argv) > 2 else 30
    prefix = os.environ.get("FREECELL_WINE_PREFIX")
    own = not prefix
    if own:
        prefix = tempfile.mkdtemp(prefix="freecell-wine-bench-")
        subprocess.run(["wineboot", "--init"], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL,
                       env=dict(os.environ, WINEPREFIX=prefix, WINEDEBUG="-all",
                                WINEDLLOVERRIDES="mscoree,mshtml=;winemenubuilder.exe=d"))
        subprocess.run(["wine", "winecfg", "-v", "win10"], check=True, env=dict(os.environ, WINEPREFIX=prefix, WINEDEBUG="-all"))
        subprocess.run(["wineserver", "-w"], env=dict(os.environ, WINEPREFIX=prefix))
    try:
        results = {}
        for kind in ("linux", "wine"):
            rows = [run_once(kind, prefix, seconds) for _ in range(runs)]
            results[kind] = rows
            for cpu, wake, server in rows:
                print(f"{kind}: game {cpu:.3f}% of a core, {wake:.1f} wakes/s" + (f", wineserver {server:.3f}%" if kind == "wine" else ""))
        med = {k: (statistics.median(r[0] for r in v), statistics.median(r[1] for r in v), statistics.median(r[2] for r in v))
               for k, v in results.items()}
        print(f"load average {os.getloadavg()[0]:.2f}; medians over {runs} runs of {seconds:.0f} s at rest:")
        print(f"  linux  game {med['linux'][0]:.3f}% of a core, {med['linux'][1]:.1f} wakes/s")
        print(f"  wine   game {med['wine'][0]:.3f}% of a core, {med['wine'][1]:.1f} wakes/s, wineserver {med['wine'][2]:.3f}%")
        if med["linux"][0] > 0:
            print(f"  ratio  wine/linux CPU {med['wine'][0] / med['linux'][0]:.2f}")
    finally:
        if own:
            subprocess.run(["wineserver", "-k"], env=dict(os.environ, WINEPREFIX=prefix))
            shutil.rmtree(prefix, ignore_errors=True)


if __name__ == "__main__":
    main()
