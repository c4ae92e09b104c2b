#!/usr/bin/env python3
"""The size of the game's classes: lines and members of each class over all its partial files.

    python3 bench/class-size.py [SRC_DIR] [--fields CLASS]

Lines are all lines of the files that declare the class (a file declaring two classes counts for both).
Members are declarations at the class's own level: fields, constants, properties, events, methods,
constructors, indexers and nested types (found by their indentation of four spaces under a file-scoped
namespace). --fields lists the public fields of CLASS that can be written: not const, not readonly.
"""
import os, re, sys
from collections import defaultdict

args = [a for a in sys.argv[1:] if not a.startswith("--")]
src = args[0] if args else "src"
fields_of = sys.argv[sys.argv.index("--fields") + 1] if "--fields" in sys.argv else None
if fields_of in args: args.remove(fields_of)

CLASS = re.compile(r"^(?:public |internal |private |protected )*(?:static |sealed |abstract |partial )*(?:partial )?(?:class|struct|record) (\w+)")
MEMBER = re.compile(r"^    (?:\[[^\]]*\]\s*)*(?:(?:public|private|protected|internal|static|readonly|const|override|virtual|abstract|sealed|new|partial|event|extern|unsafe|volatile|required|ref)\s+)*[\w<>\[\],.?()\s]+?\b(\w+)\s*(?:\(|=|;|\{|=>|<)")
lines = defaultdict(int)
members = defaultdict(int)
writable = defaultdict(list)

for root, _, files in os.walk(src):
    for f in files:
        if not f.endswith(".cs") or "/obj/" in root or "/bin/" in root: continue
        text = open(os.path.join(root, f), encoding="utf-8").read().splitlines()
        current = None
        depth_class = False
        for line in text:
            m = CLASS.match(line)
            if m:
                current = m.group(1)
                lines[current] += 0
                continue
            if current is None: continue
            if line.startswith("    ") and not line.startswith("     ") and not line.strip().startswith(("//", "[", "{", "}", "#")):
                if MEMBER.match(line):
                    members[current] += 1
                    s = line.strip()
                    if s.startswith("public ") and " const " not in s and " readonly " not in s and "(" not in s.split("=")[0] \
                            and "{" not in s and "=>" not in s and " event " not in s and " class " not in s and " enum " not in s:
                        # one declaration may name several fields: "public Node A = null!, B = null!;"
                        names = re.findall(r"(?:^|,)\s*(\w+)\s*(?==|,|;)", re.sub(r"^public\s+[\w<>\[\],.?\s]+?\s(?=\w+\s*(?:=|,|;))", "", re.sub(r"\([^()]*\)", "", s), count=1))
                        writable[current].extend(names)
        classes = {CLASS.match(l).group(1) for l in text if CLASS.match(l)}
        for c in classes: lines[c] += len(text)

top = sorted(lines, key=lambda c: -lines[c])[:8]
print(f"{'class':28} {'lines':>6} {'members':>8}")
for c in top: print(f"{c:28} {lines[c]:6} {members[c]:8}")
if fields_of:
    print(f"\npublic writable fields of {fields_of}: {len(writable[fields_of])}")
    print("  " + " ".join(writable[fields_of]))
