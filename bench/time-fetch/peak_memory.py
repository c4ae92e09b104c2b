#!/usr/bin/env python3
"""Peak memory of the game while it takes today's date from a hostile time server.

A server on 127.0.0.1 answers the game's time request with a valid Date header followed by a body of the
chosen kind; the real window runs on an X display (Xvfb), its data folder fresh each run. Once the game logs
that it has the network time (or after --wait seconds without it), the script reads the process's peak
resident set (VmHWM in /proc/PID/status) and how many body bytes the server got out, then closes the game.

    python3 bench/time-fetch/peak_memory.py --display :203 --runs 3            # every body kind
    python3 bench/time-fetch/peak_memory.py --body endless --exe OLD/FreeCell.Desktop

Body kinds: none (Content-Length: 0), 900mb (Content-Length 900 MiB, sent in full if read), 3gb, endless
(no length, sent until the client hangs up). Medians are printed; pin it with taskset on a shared machine.
"""
import argparse, os, shutil, signal, socket, statistics, subprocess, sys, tempfile, threading, time

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
DEFAULT_EXE = os.path.join(ROOT, "src", "FreeCell.Desktop", "bin", "Release", "net10.0", "FreeCell.Desktop")
SIZES = {"none": 0, "900mb": 900 << 20, "3gb": 3 << 30, "endless": None}


class Server:
    def __init__(self, body):
        self.body, self.sent, self.requests = body, 0, 0
        self.sock = socket.socket()
        self.sock.setsockopt(socket.SOL_SOCKET, socket.SO_REUSEADDR, 1)
        self.sock.bind(("127.0.0.1", 0))
        self.sock.listen(8)
        self.port = self.sock.getsockname()[1]
        threading.Thread(target=self.serve, daemon=True).start()

    def serve(self):
        while True:
            try:
                conn, _ = self.sock.accept()
            except OSError:
                return
            threading.Thread(target=self.answer, args=(conn,), daemon=True).start()

    def answer(self, conn):
        with conn:
            data = b""
            while b"\r\n\r\n" not in data:
                more = conn.recv(4096)
                if not more:
                    return
                data += more
            self.requests += 1
            size = SIZES[self.body]
            date = time.strftime("%a, %d %b %Y %H:%M:%S GMT", time.gmtime())
            head = "HTTP/1.1 200 OK\r\nDate: %s\r\n" % date
            head += ("Content-Length: %d\r\n" % size) if size is not None else "Connection: close\r\n"
            conn.sendall((head + "\r\n").encode())
            block = b"x" * (1 << 16)
            left = size
            try:
                while left is None or left > 0:
                    n = len(block) if left is None else min(len(block), left)
                    conn.sendall(block[:n])
                    self.sent += n
                    if left is not None:
                        left -= n
            except OSError:
                pass


def status_kb(pid, field):
    with open("/proc/%d/status" % pid) as f:
        for line in f:
            if line.startswith(field + ":"):
                return int(line.split()[1])
    return 0


def one_run(exe, body, display, wait):
    server = Server(body)
    data = tempfile.mkdtemp(prefix="freecell-timefetch-")
    env = dict(os.environ, DISPLAY=display, FREECELL_DATA_DIR=data,
               FREECELL_TIME_URLS="http://127.0.0.1:%d/" % server.port)
    log = open(os.path.join(data, "game.log"), "w+")
    game = subprocess.Popen([exe], env=env, stdout=log, stderr=subprocess.STDOUT)
    started = time.time()
    synced = None
    try:
        while time.time() - started < wait:
            time.sleep(0.1)
            log.seek(0)
            if "network time taken" in log.read():
                synced = time.time() - started
                break
            if game.poll() is not None:
                break
        time.sleep(2)  # what a read of the body would still take
        alive = game.poll() is None
        peak = status_kb(game.pid, "VmHWM") if alive else 0
        rss = status_kb(game.pid, "VmRSS") if alive else 0
    finally:
        if game.poll() is None:
            game.send_signal(signal.SIGTERM)
            try:
                game.wait(10)
            except subprocess.TimeoutExpired:
                game.kill()
                game.wait()
        server.sock.close()
        log.close()
        shutil.rmtree(data, ignore_errors=True)
    return {"peak_mb": peak / 1024, "rss_mb": rss / 1024, "synced_s": synced, "sent_mb": server.sent / (1 << 20),
            "requests": server.requests}


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--exe", default=DEFAULT_EXE)
    p.add_argument("--display", default=os.environ.get("DISPLAY", ":99"))
    p.add_argument("--body", choices=list(SIZES) + ["all"], default="all")
    p.add_argument("--runs", type=int, default=3)
    p.add_argument("--wait", type=float, default=30, help="seconds to wait for the network time")
    a = p.parse_args()
    print("load average: %.2f %.2f %.2f" % os.getloadavg())
    for body in (list(SIZES) if a.body == "all" else [a.body]):
        runs = [one_run(a.exe, body, a.display, a.wait) for _ in range(a.runs)]
        synced = [r["synced_s"] for r in runs if r["synced_s"] is not None]
        print("%-8s peak %7.1f MB (median of %d: %s)  rss %7.1f MB  synced %d/%d after %s s  body sent %.1f MB  requests %s" % (
            body, statistics.median(r["peak_mb"] for r in runs), len(runs), ", ".join("%.0f" % r["peak_mb"] for r in runs),
            statistics.median(r["rss_mb"] for r in runs), len(synced), len(runs),
            "%.2f" % statistics.median(synced) if synced else "-",
            statistics.median(r["sent_mb"] for r in runs), ",".join(str(r["requests"]) for r in runs)))
        sys.stdout.flush()


if __name__ == "__main__":
    main()
