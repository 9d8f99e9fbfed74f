#!/usr/bin/env python3
"""Fails when a checked-in file under content/ differs from what its generator writes now.

Runs every generator of this folder into a temporary content folder and compares each file it wrote
with the repository's copy, byte for byte. Run: python3 tools/scenes/check_generated.py
"""
import filecmp, os, subprocess, sys, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(HERE, "..", "..", "content"))
# Every generator of this folder: make_*.py, each taking the content folder to write into as its argument.
GENERATORS = sorted(n for n in os.listdir(HERE) if n.startswith("make_") and n.endswith(".py"))


def main():
    problems = []
    checked = 0
    with tempfile.TemporaryDirectory(prefix="dornak-generated-") as out:
        for generator in GENERATORS:
            run = subprocess.run([sys.executable, "-B", os.path.join(HERE, generator), out], capture_output=True, text=True)
            if run.returncode != 0:
                problems.append(f"{generator} failed:\n{run.stderr}")
        for folder, _, files in os.walk(out):
            for name in sorted(files):
                fresh = os.path.join(folder, name)
                relative = os.path.relpath(fresh, out)
                kept = os.path.join(CONTENT, relative)
                checked += 1
                if not os.path.exists(kept):
                    problems.append(f"content/{relative} is written by a generator but not checked in")
                elif not filecmp.cmp(fresh, kept, shallow=False):
                    problems.append(f"content/{relative} differs from what its generator writes")
    for p in problems:
        print(p, file=sys.stderr)
    if problems:
        print("Run the generators of tools/scenes (from any folder) and commit what they write.", file=sys.stderr)
        return 1
    print(f"generated content: {checked} files match their generators")
    return 0


if __name__ == "__main__":
    sys.exit(main())
