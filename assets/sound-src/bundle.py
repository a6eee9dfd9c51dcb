"""Renders every clip, encodes it to OGG Vorbis, checks it and packs the
sound bundle (a zip with <clip>.ogg files and index.json at the root). The
bundle is written only when check.py, speech recogniser included, passes it.

Run through build.sh, which checks that the tools are installed.
"""

import argparse
import array
import json
import multiprocessing
import os
import re
import shutil
import subprocess
import sys
import tempfile
import zipfile

import dsp
import effects
import heard
import music
import voice

SOX = ["sox", "-R", "-V1"]  # -R: repeatable (fixed seeds inside sox, e.g. dither, ogg serial)

FX_RATE, FX_QUALITY = 44100, 4
MUSIC_RATE, MUSIC_QUALITY = 44100, 5
VOICE_RATE, VOICE_QUALITY = 22050, 3

LOOPED_FX = {"count-loop"}
MUSIC_PEAK_DB = -12.0       # the loops sit well under the effects
MUSIC_REVERB = "35 50 65 100 12 -3"
BUNDLE_LIMIT = 6 * 1024 * 1024

BINGO_LETTERS = "BINGO"

# Announcer: a calm, clear caller a little slower than the voice's own pace.
CALL_SPEED = 0.92
# Loudness: each call, letter and number at the same speaking level (see
# dsp.active_level_db), the countdown and the cheers by their peaks; all as
# loud against the effects and music as the bundle's announcer always was.
VOICE_LEVEL_DB = -20.5
COUNTDOWN_PEAK_DB = -4.5
CHEER_PEAK_DB = -3.0

# A cheer's "Bingo!" made to sound thrilled: the first syllable lifted, the
# "go" jumping up high and falling away. Per phone of "Bingo!" (pau b ih ng
# g ow pau): (stretch, pitch shifts in semitones). The recogniser hears a
# "go" held much longer than 1.5 times as "go oh".
BRIGHT = [(0.5, None), (1.0, [4]), (0.9, [4, 5]), (0.9, [5, 6]), (1.0, [8]),
          (1.5, [10, 7]), (0.6, None)]
# two quick calls, the second higher than the first
LEAD = [(0.5, None), (0.9, [3]), (0.85, [3, 4]), (0.85, [4, 5]), (0.9, [6]),
        (0.9, [7, 6]), (0.3, None)]
HIGHER = [(0.5, None), (1.0, [6]), (0.9, [6, 7]), (0.9, [7, 8]), (1.0, [10]),
          (1.5, [12, 9]), (0.6, None)]
# big and slower: "Biiing-go!"
DRAWN = [(0.5, None), (1.2, [2]), (1.6, [2, 3, 4]), (1.3, [4, 5]), (1.2, [7]),
         (1.5, [9, 6]), (0.6, None)]

# (clip, words the recogniser must hear, [(text, shape, start in seconds)],
#  what answers it and when, description). The applause or chime comes in
# on the (last) "go": under the start of a "Bingo!" it would blur the "Bin".
CHEERS = [
    ("bingo-1", "bingo", [("Bingo!", BRIGHT, 0.05)], ("applause", 0.3),
     'Bingo: cheered "BINGO!" call 1 (thrilled voice, applause)'),
    ("bingo-2", "bingo bingo", [("Bingo!", LEAD, 0.05), ("Bingo!", HIGHER, 0.66)], ("chime", 0.9),
     'Bingo: cheered "BINGO! BINGO!" call 2 (two rising calls, chime)'),
    ("bingo-3", "bingo", [("Bingo!", DRAWN, 0.05)], ("both", 0.3),
     'Bingo: cheered "BINGO!" call 3 (big slower call, applause and chime)'),
]

# "3, 2, 1, GO!": plain counts, then an excited "Go!". Starts line up with
# the countdown text (0.84 s apart).
COUNTDOWN = [("Three.", 0.10), ("Two.", 0.94), ("One.", 1.78)]
GO = ("Go!", [(0.5, None), (1.0, [9]), (1.2, [9, 6]), (0.6, None)], 2.62)


def run(cmd):
    r = subprocess.run(cmd, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
    if r.returncode != 0:
        raise RuntimeError("%s failed: %s" % (" ".join(cmd), r.stderr.strip()))
    return r.stdout + r.stderr


# ---------------------------------------------------------------- job list

def ball_letter(number):
    return BINGO_LETTERS[(number - 1) // 15]


def jobs():
    """Every clip: (name, kind, payload, description, group)."""
    out = []
    for name, fn, desc in music.MUSIC:
        out.append((name, "music", fn, desc.split(": ", 1)[1], "Music loops"))
    for name, fn, desc, level, reverb in effects.EFFECTS:
        group = desc.split(":")[0]
        out.append((name, "fx", (fn, level, reverb), desc.split(": ", 1)[1], group))
    for name, _words, takes, bed, desc in CHEERS:
        out.append((name, "cheer", (takes, bed), desc.split(": ", 1)[1], "Bingo announcer"))
    out.append(("countdown", "countdown", None, 'the voice saying "3, 2, 1, GO!"',
                "Bingo announcer"))
    for n in range(1, 76):
        name = "%s %d" % (ball_letter(n), n)
        # the comma: a short pause with the voice held up, as a caller says it
        out.append((name, "voice", "%s, %d." % (ball_letter(n), n),
                    "ball call: the letter, a short pause, the number", "Bingo ball calls"))
    for letter in BINGO_LETTERS:
        out.append((letter, "voice", letter + ".", "column letter", "Bingo letters and numbers"))
    for n in range(1, 76):
        out.append((str(n), "voice", "%d." % n, "number alone", "Bingo letters and numbers"))
    return out


# ---------------------------------------------------------------- rendering

def encode(wav, ogg, rate, quality, peak_db, highpass=True):
    """wav to OGG Vorbis; peak_db normalises the peak, None keeps the level."""
    x_rate = int(run(["soxi", "-r", wav]).strip())
    assert x_rate == rate, (wav, x_rate, rate)
    # loops get their high-pass before they are cut to length (a filter
    # starting cold here would make the first samples differ from the last)
    hp = ["highpass", "25"] if highpass else []
    gain = [] if peak_db is None else ["gain", "-n", str(peak_db)]
    run(SOX + [wav, "-C", str(quality), ogg, *hp, *gain])


def with_reverb(x, reverb, tmp):
    dry = os.path.join(tmp, "dry.wav")
    wet = os.path.join(tmp, "wet.wav")
    dsp.write_wav(dry, x)
    run(SOX + [dry, wet, "pad", "0", "1.2", "reverb", *reverb.split()])
    y, _ = dsp.read_wav(wet)
    return dsp.trim_tail(y, -55.0, 0.03)


def speech(text, tmp, rate=VOICE_RATE, speed=CALL_SPEED, shape=None):
    """The announcer says text: a cleaned-up take at rate, rumble removed,
    silence trimmed, peak at -1 dBFS, with short fades. shape makes it
    excited (see voice.excite)."""
    raw = os.path.join(tmp, "raw.wav")
    out = os.path.join(tmp, "speech.wav")
    phones = voice.say(text, raw, speed)
    if shape:
        lifted = os.path.join(tmp, "lifted.wav")
        voice.excite(raw, lifted, phones, shape, run)
        raw = lifted
    run(SOX + [raw, "-b", "16", out, "highpass", "90", "equalizer", "3000", "1.2q", "2",
               "silence", "1", "0.005", "-48d", "reverse", "silence", "1", "0.005", "-48d",
               "reverse", "rate", "-v", str(rate), "gain", "-n", "-1"])
    y, sr = dsp.read_wav(out)
    assert sr == rate
    # short fades so the trimmed edges do not click, a breath of room after
    k = int(0.004 * sr)
    y = [v * min(1.0, i / k) for i, v in enumerate(y)]
    m = int(0.03 * sr)
    n = len(y)
    y = [v * min(1.0, (n - 1 - i) / m) for i, v in enumerate(y)]
    return [0.0] * int(0.01 * sr) + y + [0.0] * int(0.04 * sr)


def render(clip):
    name, kind, payload, _desc, _group = JOBS[clip]
    tmp = tempfile.mkdtemp(prefix="clip-", dir=WORK)
    ogg = os.path.join(WORK, "%s.ogg" % name)
    wav = os.path.join(tmp, "clip.wav")
    if kind == "fx":
        fn, level, reverb = payload
        x = fn()
        if reverb:
            x = with_reverb(x, reverb, tmp)
        dsp.write_wav(wav, x)
        encode(wav, ogg, FX_RATE, FX_QUALITY, level, highpass=name not in LOOPED_FX)
    elif kind == "music":
        score = payload()
        loop = score.render()
        n = len(loop)
        # periodic input -> periodic output: reverb three copies, keep the middle
        dsp.write_wav(wav, loop * 3)
        wet = os.path.join(tmp, "wet.wav")
        run(SOX + [wav, wet, "highpass", "25", "reverb", *MUSIC_REVERB.split(),
                   "lowpass", "9000", "trim", "%ds" % n, "%ds" % n])
        encode(wet, ogg, MUSIC_RATE, MUSIC_QUALITY, MUSIC_PEAK_DB, highpass=False)
    elif kind == "voice":
        y = dsp.at_level(speech(payload, tmp), VOICE_LEVEL_DB, VOICE_RATE)
        dsp.write_wav(wav, y, VOICE_RATE)
        encode(wav, ogg, VOICE_RATE, VOICE_QUALITY, None)
    elif kind == "countdown":
        out = dsp.zeros(3.8)
        for word, at in COUNTDOWN:
            dsp.mix(out, speech(word, tmp, rate=dsp.SR), at, 0.8)
        text, shape, at = GO
        dsp.mix(out, speech(text, tmp, rate=dsp.SR, shape=shape), at, 1.0)
        dsp.write_wav(wav, dsp.trim_tail(out, -55.0, 0.02))
        encode(wav, ogg, FX_RATE, VOICE_QUALITY + 1, COUNTDOWN_PEAK_DB)
    elif kind == "cheer":
        takes, (bed, bed_at) = payload
        # the room is the bed's; the voice stays dry, right in front
        out = with_reverb(dsp.zeros(bed_at) + effects.cheer_bed(bed, sum(map(ord, name))),
                          "20 50 40", tmp)
        for text, shape, at in takes:
            dsp.mix(out, speech(text, tmp, rate=dsp.SR, shape=shape), at, 1.0)
        dsp.write_wav(wav, out)
        encode(wav, ogg, FX_RATE, FX_QUALITY, CHEER_PEAK_DB)
    else:
        raise ValueError(kind)
    m = measure(ogg)
    if kind == "music" or name in LOOPED_FX:
        m["seam_jump"], m["seam_level"] = seam(ogg)
    for f in os.listdir(tmp):
        os.remove(os.path.join(tmp, f))
    os.rmdir(tmp)
    return name, m


# ---------------------------------------------------------------- checks

def measure(ogg):
    seconds = float(run(["soxi", "-D", ogg]).strip())
    samples = int(run(["soxi", "-s", ogg]).strip())
    rate = int(run(["soxi", "-r", ogg]).strip())
    channels = int(run(["soxi", "-c", ogg]).strip())
    stat = run(["sox", ogg, "-n", "stat"])
    vals = {}
    for line in stat.splitlines():
        m = re.match(r"^(.+?):\s+(-?[\d.]+(?:e[-+]?\d+)?)\s*$", line.strip())
        if m:
            vals[m.group(1).strip()] = float(m.group(2))
    peak = max(abs(vals["Maximum amplitude"]), abs(vals["Minimum amplitude"]))
    return {"seconds": seconds, "samples": samples, "rate": rate, "channels": channels,
            "peak": peak, "rms": vals["RMS     amplitude"], "bytes": os.path.getsize(ogg)}


def seam(ogg):
    """How well a loop joins: the jump from its last sample to its first
    compared with the sample-to-sample steps inside it, and the loudness of
    the last half second against the first."""
    raw = subprocess.run(["sox", ogg, "-t", "s16", "-e", "signed-integer", "-"],
                         stdout=subprocess.PIPE, check=True).stdout
    x = array.array("h", raw)
    if sys.byteorder != "little":
        x.byteswap()
    # error of predicting each sample from the two before it; at the seam the
    # two before are the end of the loop
    err = sorted(abs(x[i] - 2 * x[i - 1] + x[i - 2]) for i in range(2, len(x)))
    p99 = max(1, err[int(len(err) * 0.99)])
    jump = abs(x[0] - 2 * x[-1] + x[-2]) / p99
    k = len(x) * 5 // 100
    rms = lambda v: (sum(s * s for s in v) / len(v)) ** 0.5
    level = rms(x[-k:]) / max(1e-9, rms(x[:k]))
    return jump, level


LIMITS = {"fx": (0.02, 3.0), "music": (8.0, 20.0), "voice": (0.2, 2.5),
          "countdown": (2.5, 4.5), "cheer": (0.8, 4.0)}


def problems(kind, m):
    out = []
    lo, hi = LIMITS[kind]
    if not lo <= m["seconds"] <= hi:
        out.append("duration %.3f s outside %.2f..%.2f" % (m["seconds"], lo, hi))
    if m["peak"] >= 0.99:
        out.append("clips (peak %.3f)" % m["peak"])
    if m["rms"] < 0.005:
        out.append("nearly silent (rms %.4f)" % m["rms"])
    if "seam_jump" in m:
        if m["seam_jump"] > 1.5:
            out.append("loop seam jumps (%.2f x the 99th-percentile prediction error)" % m["seam_jump"])
        if not 0.5 < m["seam_level"] < 2.0:
            out.append("loop ends at %.2f of its starting loudness" % m["seam_level"])
    if m["channels"] != 1 or m["rate"] not in (22050, 44100):
        out.append("format %d ch %d Hz" % (m["channels"], m["rate"]))
    return out


# ---------------------------------------------------------------- packing

FIXED_TIME = (1980, 1, 1, 0, 0, 0)


def pack(path, entries):
    """entries: (name, ogg path, measurements), in index order."""
    index = {"clips": [{"name": n, "file": n + ".ogg", "seconds": round(m["seconds"], 6)}
                       for n, _, m in entries]}
    tmp = path + ".tmp"
    with zipfile.ZipFile(tmp, "w") as z:
        def put(arcname, data, method):
            info = zipfile.ZipInfo(arcname, FIXED_TIME)
            info.compress_type = method
            info.external_attr = 0o644 << 16
            z.writestr(info, data)
        put("index.json", json.dumps(index, indent=1, ensure_ascii=False) + "\n",
            zipfile.ZIP_DEFLATED)
        for n, ogg, _ in entries:
            with open(ogg, "rb") as f:
                put(n + ".ogg", f.read(), zipfile.ZIP_STORED)  # already compressed
    os.replace(tmp, path)


def verify_zip(path, expected):
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        index = json.loads(z.read("index.json"))
        listed = [c["name"] for c in index["clips"]]
        errors = []
        if listed != expected:
            errors.append("index.json does not list the clips in build order")
        files = {c["file"] for c in index["clips"]}
        if files | {"index.json"} != names:
            errors.append("zip entries and index.json differ: %s"
                          % sorted(names ^ (files | {"index.json"})))
        for c in index["clips"]:
            if c["file"] != c["name"] + ".ogg" or not z.getinfo(c["file"]).file_size:
                errors.append("bad entry %r" % c)
            elif not z.read(c["file"]).startswith(b"OggS"):
                errors.append("%s is not an Ogg stream" % c["file"])
    return errors


def write_doc(path, rows, bundle_bytes):
    lines = [
        "# Sound clips",
        "",
        "The sound bundle is the file `assets/sound`: a zip holding one OGG Vorbis file per",
        "clip, named `<clip name>.ogg` (mono; 44100 Hz, the announcer's ball calls, letters",
        "and numbers 22050 Hz), and `index.json` at the root:",
        '`{"clips":[{"name":"Card-Move","file":"Card-Move.ogg","seconds":0.21}, ...]}` with',
        "each clip's exact length. Load a clip by its name (case-sensitive; ball calls",
        "contain a space, e.g. `B 12`). Music loops are seamless: play them looped as they",
        "are. Effects are peak-normalised between -2 and -10 dBFS by kind and music to",
        "%d dBFS, so a mix with every volume at 1 is already balanced." % MUSIC_PEAK_DB,
        "",
        "The announcer is Festival's HTS voice (a natural American English female voice);",
        "the cheers and the \"Go!\" are lifted in pitch and stretched with Rubber Band",
        "to sound thrilled. Calls, letters and numbers share one speaking level.",
        "",
        "Rebuild with `bash assets/sound-src/build.sh` (needs the Debian packages python3,",
        "sox, libsox-fmt-all, festival, festvox-us-slt-hts, rubberband-cli, pocketsphinx",
        "and pocketsphinx-en-us; run as root it installs what is missing). The same tools",
        "give a byte-identical bundle. `python3 assets/sound-src/check.py` checks a bundle",
        "from the zip alone, a speech recogniser included: every ball call must be heard",
        "as itself among the 75 calls, the countdown as \"three two one go\" and each cheer",
        "as its words, or the bundle is not written. Only a rebuild needs the recogniser.",
        "Current bundle: %d clips, %.2f MB." % (len(rows), bundle_bytes / 1e6),
    ]
    groups = []
    for r in rows:
        if r[2] not in groups:
            groups.append(r[2])
    for grp in groups:
        lines += ["", "## " + grp, "", "| Clip | Seconds | What it is for |",
                  "| --- | ---: | --- |"]
        for name, desc, g, m in rows:
            if g == grp:
                lines.append("| `%s` | %.2f | %s |" % (name, m["seconds"], desc))
    with open(path, "w") as f:
        f.write("\n".join(lines) + "\n")


def main():
    global WORK
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", required=True)
    ap.add_argument("--doc")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 2)
    ap.add_argument("--only", help="comma-separated clip names: render and check only these")
    ap.add_argument("--keep", help="keep the rendered .ogg files in this folder")
    a = ap.parse_args()

    all_jobs = jobs()
    names = [j[0] for j in all_jobs]
    assert len(names) == len(set(names)), "duplicate clip name"
    todo = all_jobs
    if a.only:
        want = set(a.only.split(","))
        todo = [j for j in all_jobs if j[0] in want]
        missing = want - {j[0] for j in todo}
        if missing:
            sys.exit("unknown clip(s): %s" % ", ".join(sorted(missing)))

    WORK = a.keep or tempfile.mkdtemp(prefix="sound-build-")
    os.makedirs(WORK, exist_ok=True)
    try:
        build(a, all_jobs, todo, names)
    finally:
        if not a.keep:
            shutil.rmtree(WORK, ignore_errors=True)


def build(a, all_jobs, todo, names):
    kinds = {j[0]: j[1] for j in all_jobs}
    results = {}
    with multiprocessing.Pool(a.jobs, initializer=_set_work, initargs=(WORK,)) as pool:
        for name, m in pool.imap_unordered(render, [j[0] for j in todo]):
            results[name] = m
    bad = 0
    for j in todo:
        m = results[j[0]]
        for p in problems(kinds[j[0]], m):
            print("PROBLEM %s: %s" % (j[0], p))
            bad += 1
    if bad:
        sys.exit("%d problem(s); bundle not written" % bad)
    if a.only:
        expect = heard.expectations({c[0]: c[1] for c in CHEERS}) if not heard.missing() else {}
        for j in todo:
            m = results[j[0]]
            said = ""
            if j[0] in expect:
                grammar, want = expect[j[0]]
                got = heard.hear(os.path.join(WORK, j[0] + ".ogg"), grammar)
                said = "  heard %r%s" % (got, "" if got == want else " (want %r)" % want)
            print("%-18s %6.3f s  peak %.3f  rms %.4f  %6d bytes%s%s"
                  % (j[0], m["seconds"], m["peak"], m["rms"], m["bytes"],
                     "  seam jump %.2f level %.2f" % (m["seam_jump"], m["seam_level"])
                     if "seam_jump" in m else "", said))
        return

    entries = [(n, os.path.join(WORK, n + ".ogg"), results[n]) for n in names]
    staged = a.out + ".new"
    pack(staged, entries)
    errors = verify_zip(staged, names)
    if not errors:
        # the whole check, recogniser included, on the zip as it will ship
        import check
        errors, summary = check.check(staged)
        for line in summary:
            print(line)
    if errors:
        for e in errors:
            print("PROBLEM", e)
        os.remove(staged)
        sys.exit("bundle check failed; %s left as it was" % a.out)
    os.replace(staged, a.out)
    size = os.path.getsize(a.out)
    if a.doc:
        rows = [(j[0], j[3], j[4], results[j[0]]) for j in all_jobs]
        write_doc(a.doc, rows, size)
    by_kind = {}
    for n in names:
        k = kinds[n]
        c, b = by_kind.get(k, (0, 0))
        by_kind[k] = (c + 1, b + results[n]["bytes"])
    print("wrote %s: %d clips, %d bytes (%.2f MB)" % (a.out, len(names), size, size / 1e6))
    for k, (c, b) in sorted(by_kind.items()):
        print("  %-9s %3d clips %9d bytes" % (k, c, b))
    worst = max(results.values(), key=lambda m: m["peak"])
    print("  loudest peak %.3f, quietest rms %.4f" %
          (worst["peak"], min(m["rms"] for m in results.values())))


WORK = None
JOBS = {j[0]: j for j in jobs()}


def _set_work(w):
    global WORK
    WORK = w


if __name__ == "__main__":
    main()
