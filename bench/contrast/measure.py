#!/usr/bin/env python3
"""Contrast of the table's texts against what lies behind them, read from screenshots of the window.

    python3 bench/contrast/measure.py SHOT.png [SHOT.png ...]

Each shot is a 1280 x 720 landscape or 547 x 972 portrait client-area screenshot (import -window ID).
For each text box the background is the commonest colour in the box and the text the pixel whose
luminance lies farthest from it (the core of the glyphs); the ratio is WCAG's (L1 + 0.05) / (L2 + 0.05).
"""
import subprocess, sys
from collections import Counter

BOXES = {
    # name: (x, y, w, h) in the window's pixels
    (1280, 720): {
        "Score caption": (330, 8, 48, 22), "Score": (382, 6, 22, 26), "Time caption": (855, 8, 45, 22),
        "solver line": (548, 556, 184, 24), "Settings caption": (22, 686, 76, 20), "New Game caption": (812, 686, 92, 20),
        "Hint caption": (960, 686, 40, 20),
    },
    (547, 972): {
        "Score caption": (78, 6, 42, 16), "Score": (90, 22, 18, 18), "Moves caption": (250, 6, 48, 16),
        "solver line": (200, 846, 148, 20), "Settings caption": (16, 944, 60, 18), "Hint caption": (334, 944, 32, 18),
    },
}


def pixels(path, box):
    x, y, w, h = box
    out = subprocess.run(["convert", path, "-crop", f"{w}x{h}+{x}+{y}", "-depth", "8", "rgb:-"], capture_output=True, check=True).stdout
    return [tuple(out[i:i + 3]) for i in range(0, len(out) - 2, 3)]


def lum(c):
    def ch(v):
        v /= 255
        return v / 12.92 if v <= 0.03928 else ((v + 0.055) / 1.055) ** 2.4
    r, g, b = c
    return 0.2126 * ch(r) + 0.7152 * ch(g) + 0.0722 * ch(b)


def size(path):
    out = subprocess.run(["identify", "-format", "%w %h", path], capture_output=True, text=True, check=True).stdout
    w, h = map(int, out.split())
    return w, h


def main():
    worst = None
    for path in sys.argv[1:]:
        boxes = BOXES.get(size(path))
        if not boxes:
            print(f"{path}: no boxes for size {size(path)}")
            continue
        cells = []
        for name, box in boxes.items():
            px = pixels(path, box)
            bg = Counter((r // 8, g // 8, b // 8) for r, g, b in px).most_common(1)[0][0]
            bgc = [p for p in px if (p[0] // 8, p[1] // 8, p[2] // 8) == bg]
            bgc = tuple(sorted(c[i] for c in bgc)[len(bgc) // 2] for i in range(3))
            lb = lum(bgc)
            text = max(px, key=lambda p: abs(lum(p) - lb))
            lt = lum(text)
            ratio = (max(lb, lt) + 0.05) / (min(lb, lt) + 0.05)
            cells.append(f"{name} {ratio:.1f}")
            if worst is None or ratio < worst[0]:
                worst = (ratio, path, name)
        print(f"{path}: " + ", ".join(cells))
    if worst:
        print(f"lowest: {worst[0]:.2f} ({worst[2]} in {worst[1]})")


if __name__ == "__main__":
    main()
