"""Checks a built sound bundle on its own, from the zip alone:

    python3 assets/sound-src/check.py [assets/sound]

Every clip the games ask for is there, index.json and the files agree, each
length in index.json is the one soxi reads from the file, nothing clips or is
silent, and the bundle stays under its size limit. Then a speech recogniser
listens to the announcer (see heard.py): every ball call must be heard as
itself among the 75 calls, the countdown as "three two one go" and each cheer
as its words. Exits 1 on any problem.
"""

import json
import multiprocessing
import os
import sys
import tempfile
import zipfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import bundle  # noqa: E402  (clip list and limits)
import heard  # noqa: E402


def _hear(job):
    name, data, grammar = job
    with tempfile.TemporaryDirectory(prefix="check-") as tmp:
        local = os.path.join(tmp, "clip.ogg")
        with open(local, "wb") as f:
            f.write(data)
        return name, heard.hear(local, grammar)


def recogniser_problems(path):
    """Problems the recogniser finds, and its summary line."""
    expect = heard.expectations({c[0]: c[1] for c in bundle.CHEERS})
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        work = [(n, z.read(n + ".ogg"), g) for n, (g, _) in expect.items() if n + ".ogg" in names]
    with multiprocessing.Pool(os.cpu_count() or 2) as pool:
        got = dict(pool.map(_hear, work))
    problems = []
    right = {"calls": 0, "others": 0}
    for n, (grammar, want) in expect.items():
        if n not in got:
            continue  # already reported as a missing clip
        if got[n] == want:
            right["calls" if grammar is heard.CALLS else "others"] += 1
        else:
            problems.append("%s: the recogniser hears %r, not %r" % (n, got[n], want))
    summary = "recogniser: %d of 75 ball calls heard as themselves; %d of %d countdown and cheers" % (
        right["calls"], right["others"], len(expect) - 75)
    return problems, summary


def check(path):
    """Every problem of the bundle at path, and the summary lines."""
    problems = []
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
    size = os.path.getsize(path)
    summary = ["%s: %d entries (%d clips + index.json), %d bytes (%.2f MB)"
               % (path, len(names), len(index), size, size / 1e6)]
    if size >= bundle.BUNDLE_LIMIT:
        problems.append("bundle over %d bytes" % bundle.BUNDLE_LIMIT)
    if heard.missing():
        problems.append("the recogniser is not installed: apt-get install -y %s"
                        % " ".join(heard.missing()))
    else:
        p, s = recogniser_problems(path)
        problems += p
        summary.append(s)
    return problems, summary


def main():
    path = sys.argv[1] if len(sys.argv) > 1 else os.path.join(
        os.path.dirname(os.path.abspath(__file__)), "..", "sound")
    problems, summary = check(path)
    for p in problems:
        print("PROBLEM", p)
    for s in summary:
        print(s)
    print("%d problem(s)" % len(problems))
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
