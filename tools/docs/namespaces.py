#!/usr/bin/env python3
"""Writes docs/namespaces.md: each namespace declared under game/ and the folders its files stand in.

python3 tools/docs/namespaces.py          # rewrite the page
python3 tools/docs/namespaces.py --check  # exit 1 when the page no longer matches the code
"""
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "game")
PAGE = os.path.join(ROOT, "docs", "namespaces.md")
DECLARATION = re.compile(r"^\s*namespace\s+([A-Za-z_][\w.]*)\s*(?:;|\{|$)", re.MULTILINE)


def namespaces():
    found = {}
    for folder, dirs, files in os.walk(GAME):
        dirs[:] = sorted(d for d in dirs if d not in ("bin", "obj"))
        for name in files:
            if not name.endswith(".cs"):
                continue
            with open(os.path.join(folder, name), encoding="utf-8") as f:
                text = f.read()
            where = os.path.relpath(folder, ROOT).replace(os.sep, "/")
            for ns in DECLARATION.findall(text):
                found.setdefault(ns, set()).add(where)
    return found


def page():
    lines = [
        "# Namespaces of the game",
        "",
        "Each namespace declared under `game/` and the folders that hold its files.",
        "Written by `python3 tools/docs/namespaces.py` from the code; run it again after adding a namespace or moving files.",
        "",
        "| namespace | folders |",
        "| --- | --- |",
    ]
    for ns, folders in sorted(namespaces().items()):
        cells = ", ".join(f"`{d}`" for d in sorted(folders))
        lines.append(f"| `{ns}` | {cells} |")
    return "\n".join(lines) + "\n"


def main():
    text = page()
    if "--check" in sys.argv[1:]:
        try:
            with open(PAGE, encoding="utf-8") as f:
                current = f.read()
        except FileNotFoundError:
            current = ""
        if current != text:
            print("docs/namespaces.md does not match the code: run python3 tools/docs/namespaces.py")
            return 1
        print("docs/namespaces.md matches the code")
        return 0
    with open(PAGE, "w", encoding="utf-8") as f:
        f.write(text)
    return 0


if __name__ == "__main__":
    sys.exit(main())
