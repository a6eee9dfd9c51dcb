"""Checks a built sound bundle on its own, from the zip alone:

    python3 assets/sound-src/check.py [assets/sound]

Every clip the games ask for is there, index.json and the files agree, each
length in index.json is the one soxi reads from the file, nothing clips or is
silent, and the bundle stays under its size limit. Exits 1 on any problem.
"""

import json
import os
import subprocess
import sys
import tempfile
import zipfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import bundle  # noqa: E402  (clip list and limits)


def main():
    path = sys.argv[1] if len(sys.argv) > 1 else os.path.join(
        os.path.dirname(os.path.abspath(__file__)), "..", "sound")
    problems = []
    size = os.path.getsize(path)
    expected = {j[0]: j[1] for j in bundle.jobs()}
    with zipfile.ZipFile(path) as z, tempfile.TemporaryDirectory() as tmp:
        names = z.namelist()
        index = json.loads(z.read("index.json"))["clips"]
        listed = {c["name"]: c for c in index}
        if len(listed) != len(index):
            problems.append("index.json lists a clip twice")
        for n in sorted(set(expected) - set(listed)):
            problems.append("missing clip %r" % n)
        for n in sorted(set(listed) - set(expected)):
            problems.append("unexpected clip %r" % n)
        files = {c["file"] for c in index}
        for f in sorted(set(names) - files - {"index.json"}):
            problems.append("zip entry %r not in index.json" % f)
        for c in index:
            if c["file"] not in names:
                problems.append("index.json names %r, which the zip lacks" % c["file"])
                continue
            local = os.path.join(tmp, "clip.ogg")
            with open(local, "wb") as f:
                f.write(z.read(c["file"]))
            m = bundle.measure(local)
            if abs(m["seconds"] - c["seconds"]) > 1e-5:
                problems.append("%s: index says %.6f s, file is %.6f s"
                                % (c["name"], c["seconds"], m["seconds"]))
            kind = expected.get(c["name"], "fx")
            if kind == "music" or c["name"] in bundle.LOOPED_FX:
                m["seam_jump"], m["seam_level"] = bundle.seam(local)
            for p in bundle.problems(kind, m):
                problems.append("%s: %s" % (c["name"], p))
    for p in problems:
        print("PROBLEM", p)
    print("%s: %d entries (%d clips + index.json), %d bytes (%.2f MB), %d problem(s)"
          % (path, len(names), len(index), size, size / 1e6, len(problems)))
    if size >= bundle.BUNDLE_LIMIT:
        print("PROBLEM bundle over %d bytes" % bundle.BUNDLE_LIMIT)
        problems.append("size")
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
