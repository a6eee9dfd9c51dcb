"""What a speech recogniser hears in the announcer's clips.

Each spoken clip is resampled to 16 kHz mono and decoded by pocketsphinx
(Debian's pocketsphinx with its en-us model) against a closed JSGF grammar:
the 75 ball calls for a ball call, a few numbers and words for the countdown,
a few look-alike words for a cheer. A clip passes when the recogniser's best
path through that grammar is exactly the words it should say, so a call that
sounds more like another call fails.

Needed only to rebuild the bundle; the games never use it.
"""

import os
import subprocess
import tempfile

MODEL = "/usr/share/pocketsphinx/model/en-us"
DECODER = "pocketsphinx_continuous"
PACKAGES = ["pocketsphinx", "pocketsphinx-en-us"]

_ONES = ("zero one two three four five six seven eight nine ten eleven twelve thirteen "
         "fourteen fifteen sixteen seventeen eighteen nineteen").split()
_TENS = "_ _ twenty thirty forty fifty sixty seventy".split()
LETTERS = "BINGO"


def number_words(n):
    if n < 20:
        return _ONES[n]
    return _TENS[n // 10] + ("" if n % 10 == 0 else " " + _ONES[n % 10])


def call_words(n):
    """Ball n (1..75) as the recogniser's words, e.g. 12 -> 'b twelve'."""
    return "%s %s" % (LETTERS[(n - 1) // 15].lower(), number_words(n))


def _grammar(name, rule):
    return "#JSGF V1.0;\ngrammar %s;\npublic <%s> = %s ;\n" % (name, name, rule)


# The calls: one of the 75, nothing else.
CALLS = _grammar("calls", " | ".join(call_words(n) for n in range(1, 76)))
# The countdown: any run of small numbers and short words, so a missing,
# swapped or extra count shows.
COUNTDOWN = _grammar("countdown",
                     "( one | two | three | four | five | go | no | oh | so )+")
# A cheer: the word itself, once or repeated, against words it could be
# mistaken for.
CHEER = _grammar("cheer",
                 "( bingo | go | no | oh | b | be | bee | big | been | bing | lingo | yes )+")


# A clip is one utterance: decode it whole. Left to its voice-activity
# detector the decoder splits a clip at every pause and starts the next piece
# only once the voice is loud, clipping the soft start of a word ("two" after
# the pause behind "three" is then heard as "go").
DECODER_OPTIONS = ["-remove_silence", "no"]


def missing():
    """Debian packages to install before the recogniser can run."""
    ok = (os.path.isfile(os.path.join(MODEL, "en-us", "mdef"))
          and any(os.access(os.path.join(d, DECODER), os.X_OK)
                  for d in os.environ.get("PATH", "").split(os.pathsep)))
    return [] if ok else PACKAGES


def hear(audio, grammar):
    """The words pocketsphinx decodes from an audio file (any format sox
    reads) within the given JSGF grammar text, '' when it finds none."""
    with tempfile.TemporaryDirectory(prefix="heard-") as tmp:
        wav = os.path.join(tmp, "clip.wav")
        gram = os.path.join(tmp, "words.gram")
        subprocess.run(["sox", "-R", "-V1", audio, "-b", "16", "-c", "1", wav,
                        "rate", "-v", "16000"], check=True)
        with open(gram, "w") as f:
            f.write(grammar)
        r = subprocess.run([DECODER, "-infile", wav, "-jsgf", gram, *DECODER_OPTIONS,
                            "-hmm", os.path.join(MODEL, "en-us"),
                            "-dict", os.path.join(MODEL, "cmudict-en-us.dict"),
                            "-logfn", os.devnull],
                           stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
        if r.returncode != 0:
            raise RuntimeError("%s failed on %s: %s" % (DECODER, audio, r.stderr.strip()))
        return " ".join(r.stdout.split())


def expectations(cheers):
    """clip name -> (grammar, the transcript it must give) for every spoken
    clip the recogniser checks; cheers maps each cheer clip to its words."""
    out = {}
    for n in range(1, 76):
        out["%s %d" % (LETTERS[(n - 1) // 15], n)] = (CALLS, call_words(n))
    out["countdown"] = (COUNTDOWN, "three two one go")
    for name, said in cheers.items():
        out[name] = (CHEER, said)
    return out
