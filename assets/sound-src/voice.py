"""The announcer's voice: Festival's HTS voice (a natural American English
female voice), and Rubber Band to give a cheer its excited pitch and its
drawn-out vowel.

say() renders a text and tells where each phone ends; excite() re-times and
re-pitches a take phone by phone. Both are deterministic: the same text and
tools give the same samples.
"""

import os
import re
import subprocess

VOICE = "voice_cmu_us_slt_arctic_hts"
RATE = 32000  # the HTS voice renders at 32 kHz


def _scheme_string(text):
    return '"%s"' % text.replace("\\", "\\\\").replace('"', '\\"')


def say(text, wav, speed=1.0):
    """Festival speaks text into wav (mono, RATE). Punctuation breaks the
    phrase (a comma gives a short pause with the voice held up, as a caller
    says "B, 12."). speed > 1 speaks faster. Returns [(phone, end seconds)],
    pauses included ("pau")."""
    script = "\n".join([
        "(%s)" % VOICE,
        # break phrases at punctuation only, so every call has the same shape
        "(Parameter.set 'Phrase_Method 'cart_tree)",
        "(set! phrase_cart_tree simple_phrase_cart_tree)",
        "(set! hts_engine_params (append hts_engine_params (list (list \"-r\" %.4f))))" % speed,
        "(set! utt (utt.synth (Utterance Text %s)))" % _scheme_string(text),
        "(utt.save.wave utt %s 'riff)" % _scheme_string(wav),
        "(mapcar (lambda (s) (format t \"PHONE %s %f\\n\" (item.name s) (item.feat s \"end\")))"
        " (utt.relation.items utt 'Segment))",
    ])
    r = subprocess.run(["festival", "--batch", "(begin %s)" % script.replace("\n", " ")],
                       stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
    if r.returncode != 0 or not os.path.isfile(wav):
        raise RuntimeError("festival failed on %r: %s" % (text, (r.stderr or r.stdout).strip()))
    phones = [(m.group(1), float(m.group(2)))
              for m in re.finditer(r"^PHONE (\S+) ([\d.]+)$", r.stdout, re.M)]
    if not phones:
        raise RuntimeError("festival gave no phones for %r" % text)
    return phones


def excite(src, dst, phones, shape, run):
    """Re-time and re-pitch a take phone by phone.

    shape: one (stretch, [semitones, ...]) per phone of `phones`, in order;
    the pitch shifts are spread evenly over the phone, from its start to its
    end, and glide linearly between them. A pause takes (stretch, None) and
    holds the pitch around it. Formants are kept, so the voice stays the
    same person, only higher and livelier.
    """
    if len(shape) != len(phones):
        raise ValueError("shape has %d steps for %d phones %s"
                         % (len(shape), len(phones), [p for p, _ in phones]))
    # 1. timing: a key frame at every phone boundary
    start = 0.0
    src_at, dst_at = [0], [0]
    t_out = 0.0
    for (_, end), (stretch, _) in zip(phones, shape):
        t_out += (end - start) * stretch
        start = end
        src_at.append(int(round(end * RATE)))
        dst_at.append(int(round(t_out * RATE)))
    base = os.path.splitext(dst)[0]
    timemap = base + ".time"
    with open(timemap, "w") as f:
        for a, b in zip(src_at, dst_at):
            f.write("%d %d\n" % (a, b))
    timed = base + ".timed.wav"
    run(["rubberband", "-q", "-3", "-M", timemap, "-D", "%.6f" % t_out, src, timed])
    # 2. pitch: key frames at the re-timed boundaries
    pitchmap = base + ".pitch"
    points = []
    for k, (_, shifts) in enumerate(shape):
        if shifts is None:
            continue
        a, b = dst_at[k], dst_at[k + 1] - 1
        steps = max(1, len(shifts) - 1)
        points += [(a + (b - a) * i // steps, st) for i, st in enumerate(shifts)]
    points.insert(0, (0, points[0][1]))
    with open(pitchmap, "w") as f:
        for frame, st in points:
            f.write("%d %.3f\n" % (frame, st))
    run(["rubberband", "-q", "-3", "-F", "--pitchmap", pitchmap, "-t", "1", timed, dst])
    for p in (timemap, timed, pitchmap):
        os.remove(p)
