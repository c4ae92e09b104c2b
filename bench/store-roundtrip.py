#!/usr/bin/env python3
"""A prefs.json stored by one build of the game, then resumed by each build named and saved again: says
whether those saves are the same bytes as the first build's, and shows each record's XML where they differ.

    python3 bench/store-roundtrip.py :N FIRST_BUILD/FreeCell OTHER_BUILD/FreeCell...

The first build plays some moves, starts a new deal (so the history holds a game) and plays on; each build
then resumes a copy of that folder, waits for the table, and is closed with SIGTERM. Needs Xvfb on :N and
xdotool. The daily date is not fetched (FREECELL_TIME_URLS names a closed port)."""
import base64, bz2, json, os, shutil, signal, subprocess, sys, tempfile, time

if len(sys.argv) < 4: raise SystemExit(__doc__)
display, first, *others = (sys.argv[1], *map(os.path.abspath, sys.argv[2:]))

def run(exe, data, keys=()):
    env = dict(os.environ, DISPLAY=display, FREECELL_DATA_DIR=data, FREECELL_TRACE_EVENTS="1",
               FREECELL_TIME_URLS="http://127.0.0.1:9/")
    p = subprocess.Popen([exe], cwd=os.path.dirname(exe), env=env, stdout=subprocess.PIPE,
                         stderr=subprocess.STDOUT, text=True)
    lines = []
    def wait(pred, timeout=30):
        end = time.time() + timeout
        while time.time() < end:
            line = p.stdout.readline()
            if not line: break
            lines.append(line.rstrip("\n"))
            if pred(lines[-1]): return
        raise SystemExit(f"{exe}: no line awaited; last: {lines[-5:]}")
    wait(lambda l: l.startswith("table playable after"))
    wid = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "^FreeCell"], env=dict(os.environ, DISPLAY=display),
                         capture_output=True, text=True).stdout.split()
    for k in keys:
        subprocess.run(["xdotool", "key", "--window", wid[0], k], env=dict(os.environ, DISPLAY=display))
        time.sleep(0.4)
    time.sleep(1.5)
    p.send_signal(signal.SIGTERM)
    out, _ = p.communicate(timeout=30)
    lines += out.splitlines()
    return p.returncode, lines

def records(path):
    doc = json.load(open(path, encoding="utf-8"))
    out = {}
    for k, v in doc.items():
        try: out[k] = bz2.decompress(base64.b64decode(v)).decode()
        except Exception: out[k] = v
    return out

root = tempfile.mkdtemp(prefix="freecell-roundtrip-")
d0 = os.path.join(root, "stored")
os.mkdir(d0)
keys = ["1", "b", "2", "b", "3", "b", "F2", "Return", "4", "b", "5", "b", "6", "b", "ctrl+z"]
rc, _ = run(first, d0, keys)
print(f"stored by {first}: exit {rc}, {os.path.getsize(os.path.join(d0, 'prefs.json'))} bytes")
saves = []
for i, exe in enumerate([first] + others):
    d = os.path.join(root, f"resumed{i}")
    shutil.copytree(d0, d, ignore=shutil.ignore_patterns("FreeCell.lock"))
    rc, lines = run(exe, d)
    blob = open(os.path.join(d, "prefs.json"), "rb").read()
    saves.append((exe, blob, d))
    print(f"resumed by {exe}: exit {rc}, {len(blob)} bytes, errors: {[l for l in lines if l.startswith('[error]')]}")
base = saves[0]
failed = False
for exe, blob, d in saves[1:]:
    same = blob == base[1]
    failed |= not same
    print(f"{exe} against {base[0]}: {'byte-identical' if same else 'DIFFERENT'}")
    if not same:
        a, b = records(os.path.join(base[2], "prefs.json")), records(os.path.join(d, "prefs.json"))
        for k in sorted(set(a) | set(b)):
            if a.get(k) != b.get(k): print(f"  {k}:\n    {a.get(k)}\n    {b.get(k)}")
print("folder:", root)
sys.exit(1 if failed else 0)
