"""An Xvfb of its own for the bench scripts: the server picks a free display number and tells it through a
pipe (-displayfd), so a run never lands on a display someone else is using."""
import os, select, subprocess


def start_xvfb(width, height, cpus=None):
    """The Xvfb process and its display name (":N"); with cpus (as taskset takes them) it runs on those processors."""
    r, w = os.pipe()
    pin = ["taskset", "-c", cpus] if cpus else []
    server = subprocess.Popen(pin + ["Xvfb", "-displayfd", str(w), "-screen", "0", f"{width}x{height}x24", "-nolisten", "tcp"],
                              pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(w)
    text = b""
    while not text.endswith(b"\n"):
        ready, _, _ = select.select([r], [], [], 10)
        chunk = os.read(r, 64) if ready else b""
        if not chunk:
            os.close(r)
            server.terminate()
            raise RuntimeError("Xvfb did not start")
        text += chunk
    os.close(r)
    return server, ":" + text.decode().strip()
