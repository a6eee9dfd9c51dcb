"""Background music loops.

Each tune is eight bars written out by hand (melody) over a chord
progression that the accompaniment parts follow. Notes are mixed into a
buffer of exactly one loop with their tails wrapped around to the start, so
the rendered loop is periodic; bundle.py then runs the reverb over three
copies and keeps the middle one, which keeps the loop seamless.
"""

import math
import random

from dsp import (SR, chirp, env_perc, midi_hz, mix_at_sample, mul, noise, note,
                 partial_tone, pluck, scale, svf, n_of)
from effects import celesta, marimba, glass

# ---------------------------------------------------------------- instruments


def epiano(f, dur, vel):
    return scale(partial_tone(f, dur, [(1, 1.0, 1.6), (2, 0.28, 0.6), (3, 0.06, 0.25),
                                       (6.9, 0.03, 0.03)],
                              attack=0.003, release=0.3, trem_rate=4.5, trem_depth=0.12), vel)


def vibes(f, dur, vel):
    return scale(partial_tone(f, dur, [(1, 1.0, 1.4), (4, 0.18, 0.22), (10, 0.03, 0.04)],
                              attack=0.002, release=0.45, trem_rate=5.5, trem_depth=0.25), vel)


def pad(f, dur, vel):
    return scale(partial_tone(f, dur, [(1, 1.0, None), (1.004, 0.7, None), (0.996, 0.7, None),
                                       (2, 0.12, None)],
                              attack=0.5, release=0.9, phase_seed=int(f * 10)), vel)


def bass(f, dur, vel):
    return scale(partial_tone(f, dur, [(1, 1.0, 0.9), (2, 0.32, 0.35), (3, 0.08, 0.15)],
                              attack=0.006, release=0.07), vel)


def flute(f, dur, vel):
    tone = partial_tone(f, dur, [(1, 1.0, None), (2, 0.2, None), (3, 0.06, None)],
                        attack=0.06, release=0.15, vib_rate=5.0, vib_depth=0.005,
                        vib_delay=0.15)
    n = len(tone)
    breath = svf(noise(n, int(f)), 2.5 * f, 1.5, "bp")
    env = env_perc(n, 0.02, 0.08)
    return scale([t + 0.05 * b * (0.3 + e) for t, b, e in zip(tone, breath, env)], vel)


def guitar(f, dur, vel, seed=0):
    s = pluck(f, dur + 0.08, seed or int(f * 7), bright=0.45, t60=1.6, pick=0.13)
    n_gate = n_of(dur)
    out = list(s)
    for i in range(n_gate, len(out)):
        out[i] *= max(0.0, 1.0 - (i - n_gate) / (0.08 * SR))
    return scale(out, vel * 1.6)


def oud(f, dur, vel):
    s = pluck(f, dur + 0.1, int(f * 11), bright=0.7, t60=0.9, pick=0.2)
    return scale(s, vel * 1.6)


def kick(_f, _dur, vel):
    n = n_of(0.3)
    body = mul(chirp(115.0, 46.0, 0.3, ((1, 1.0),)), env_perc(n, 0.002, 0.09))
    return scale(body, vel)


def snare(_f, _dur, vel):
    n = n_of(0.18)
    src = svf(noise(n, 7001), 2400.0, 0.6, "bp")
    s = mul(src, env_perc(n, 0.002, 0.05))
    tone = mul(chirp(220.0, 180.0, 0.18, ((1, 1.0),)), env_perc(n, 0.001, 0.03))
    return scale([a + 0.5 * b for a, b in zip(s, tone)], vel)


def shaker(_f, _dur, vel):
    n = n_of(0.07)
    src = svf(noise(n, 7002), 7000.0, 0.9, "bp")
    return scale(mul(src, env_perc(n, 0.012, 0.018)), vel)


def doum(_f, _dur, vel):
    n = n_of(0.4)
    return scale(mul(chirp(100.0, 68.0, 0.4, ((1, 1.0), (2, 0.1))),
                     env_perc(n, 0.003, 0.16)), vel)


def tek(_f, _dur, vel):
    n = n_of(0.08)
    src = mul(svf(noise(n, 7003), 3200.0, 1.2, "bp"), env_perc(n, 0.001, 0.012))
    tone = mul(chirp(560.0, 500.0, 0.08, ((1, 1.0),)), env_perc(n, 0.001, 0.02))
    return scale([a + 0.6 * b for a, b in zip(src, tone)], vel)


def bubble(f, _dur, vel):
    n = n_of(0.07)
    return scale(mul(chirp(f, f * 1.9, 0.07, ((1, 1.0),)), env_perc(n, 0.002, 0.02)), vel)


INSTRUMENTS = {
    "epiano": epiano, "vibes": vibes, "pad": pad, "bass": bass, "flute": flute,
    "guitar": guitar, "oud": oud, "kick": kick, "snare": snare, "shaker": shaker,
    "doum": doum, "tek": tek, "bubble": bubble,
    "celesta": lambda f, d, v: celesta(f, d, v),
    "marimba": lambda f, d, v: marimba(f, d, v),
    "glass": lambda f, d, v: glass(f, d, v),
}

# ---------------------------------------------------------------- harmony

_QUALITY = {
    "": [0, 4, 7], "m": [0, 3, 7], "7": [0, 4, 7, 10], "m7": [0, 3, 7, 10],
    "maj7": [0, 4, 7, 11], "sus4": [0, 5, 7], "6": [0, 4, 7, 9],
}


def chord(sym):
    """'F#m' -> (root pitch class, [intervals])."""
    i = 1
    while i < len(sym) and sym[i] in "#b":
        i += 1
    root = note(sym[:i] + "0") % 12
    return root, _QUALITY[sym[i:]]


def voiced(sym, lo):
    """Chord tones placed in the octave from `lo` upwards, low to high."""
    root, ivs = chord(sym)
    out = []
    for iv in ivs:
        pc = (root + iv) % 12
        m = lo + ((pc - lo) % 12)
        out.append(m)
    return sorted(out)


def bass_root(sym, lo=36):
    root, _ = chord(sym)
    return lo + ((root - lo) % 12)


def parse_bar(text):
    """'E5:1.5 D5:0.5 r:2' -> [(beat, beats, midi or None)]."""
    out = []
    b = 0.0
    for tok in text.split():
        name, d = tok.split(":")
        d = float(d)
        out.append((b, d, None if name == "r" else note(name)))
        b += d
    assert abs(b - 4.0) < 1e-9, text
    return out


class Score:
    def __init__(self, bpm, chords, swing=0.0):
        self.bpm = bpm
        self.chords = chords
        self.bars = len(chords)
        self.swing = swing
        self.events = []

    def t(self, beat):
        """Beat position with swing applied to the off-beat eighths."""
        if self.swing:
            whole = math.floor(beat)
            frac = beat - whole
            if abs(frac - 0.5) < 1e-9:
                beat = whole + 0.5 + self.swing
        return beat

    def add(self, inst, bar, beat, beats, midi, vel):
        start = self.t(bar * 4 + beat)
        end = self.t(bar * 4 + beat + beats)
        f = midi_hz(midi) if midi is not None else 0.0
        self.events.append((start, end - start, inst, f, vel))

    def melody(self, inst, bars, vel, transpose=0, legato=0.95):
        for bi, text in enumerate(bars):
            for beat, d, m in parse_bar(text):
                if m is not None:
                    self.add(inst, bi, beat, d * legato, m + transpose, vel)

    def seconds(self):
        return self.bars * 4 * 60.0 / self.bpm

    def render(self):
        spb = 60.0 / self.bpm
        total = int(round(self.seconds() * SR))
        out = [0.0] * total
        cache = {}
        # a player never hits two notes exactly alike; fixed seed, same every build
        rng = random.Random(len(self.events) * 7919 + self.bars)
        for start, beats, inst, f, vel in self.events:
            vel *= 0.88 + 0.24 * rng.random()
            dur = beats * spb
            key = (inst, round(f, 3), round(dur, 4))
            if key not in cache:
                cache[key] = INSTRUMENTS[inst](f, dur, 1.0)
            mix_at_sample(out, cache[key], int(round(start * spb * SR)) % total, vel)
        return out


# ---------------------------------------------------------------- parts

def part_pad(s, lo, vel):
    for b, c in enumerate(s.chords):
        for m in voiced(c, lo):
            s.add("pad", b, 0, 4, m, vel)


def part_bass(s, pattern, vel, lo=36):
    """pattern: (beat, beats, interval above the root)."""
    for b, c in enumerate(s.chords):
        r = bass_root(c, lo)
        for beat, d, iv in pattern:
            s.add("bass", b, beat, d, r + iv, vel)


def part_arp(s, inst, lo, order, step, dur, vel, accent=1.3):
    for b, c in enumerate(s.chords):
        tones = voiced(c, lo)
        tones = tones + [t + 12 for t in tones]
        for i, idx in enumerate(order):
            v = vel * (accent if i == 0 else 1.0)
            s.add(inst, b, i * step, dur, tones[idx % len(tones)], v)


def part_stabs(s, inst, lo, beats, dur, vel):
    for b, c in enumerate(s.chords):
        for beat in beats:
            for k, m in enumerate(voiced(c, lo)):
                s.add(inst, b, beat + 0.006 * k, dur, m, vel)


def part_drums(s, hits):
    """hits: (instrument, [beats], velocity)."""
    for b in range(s.bars):
        for inst, beats, vel in hits:
            for beat in beats:
                s.add(inst, b, beat, 0.25, 60, vel)


def walking_bass(s, vel):
    n = len(s.chords)
    for b, c in enumerate(s.chords):
        root, ivs = chord(c)
        r = bass_root(c, 36)
        nxt = bass_root(s.chords[(b + 1) % n], 36)
        approach = nxt - 1 if nxt - 1 != r + ivs[2] else nxt + 1
        line = [r, r + ivs[1], r + ivs[2], approach]
        for beat, m in enumerate(line):
            s.add("bass", b, beat, 0.9, m, vel * (1.15 if beat == 0 else 1.0))


# ---------------------------------------------------------------- tunes

def tune_menu():
    s = Score(100, ["C", "Em", "Am", "F", "C", "Em", "F", "G"])
    part_pad(s, 55, 0.05)
    part_stabs(s, "epiano", 60, [0, 2.5], 1.4, 0.09)
    part_arp(s, "guitar", 67, [0, 1, 2, 3, 2, 1, 2, 3], 0.5, 0.45, 0.08)
    part_bass(s, [(0, 2, 0), (2, 1.5, 7)], 0.32)
    part_drums(s, [("shaker", [0.5, 1.5, 2.5, 3.5], 0.05)])
    s.melody("celesta", [
        "E5:1.5 D5:0.5 C5:1 G4:1", "B4:1.5 C5:0.5 D5:1 E5:1",
        "C5:1.5 B4:0.5 A4:1 E5:1", "F5:1.5 E5:0.5 C5:2",
        "E5:1.5 D5:0.5 C5:1 G5:1", "G5:1 E5:1 B4:1 D5:1",
        "C5:1 A4:1 F5:1.5 E5:0.5", "D5:2 B4:1 D5:1"], 0.26)
    return s


def tune_klondike():
    s = Score(104, ["Fmaj7", "Dm7", "Gm7", "C7", "Am7", "Dm7", "Gm7", "C7"], swing=0.17)
    part_pad(s, 53, 0.035)
    walking_bass(s, 0.3)
    part_stabs(s, "epiano", 57, [0], 0.9, 0.07)
    part_stabs(s, "epiano", 57, [1.5], 1.2, 0.06)
    part_drums(s, [("snare", [1, 3], 0.05), ("shaker", [0, 1, 1.5, 2, 3, 3.5], 0.04)])
    s.melody("vibes", [
        "A4:1 C5:1 E5:1.5 D5:0.5", "C5:0.5 D5:0.5 F5:1 A4:2",
        "Bb4:1 D5:1 F5:1.5 E5:0.5", "D5:0.5 C5:0.5 Bb4:1 G4:2",
        "A4:1 C5:1 E5:1 G5:1", "F5:1.5 E5:0.5 D5:1 C5:1",
        "Bb4:1.5 A4:0.5 G4:1 D5:1", "C5:2 Bb4:1 G4:1"], 0.24, transpose=12)
    return s


def tune_pyramid():
    s = Score(104, ["Dm", "Dm", "Gm", "A7", "Dm", "Bb", "Gm", "A7"])
    for b in range(s.bars):
        s.add("pad", b, 0, 4, note("D3"), 0.05)
        s.add("pad", b, 0, 4, note("A3"), 0.04)
    part_pad(s, 57, 0.025)
    for b, c in enumerate(s.chords):
        r = bass_root(c, 50)
        for i, iv in enumerate([0, 12, 7, 12, 0, 12, 7, 10 if c != "A7" else 9]):
            s.add("oud", b, i * 0.5, 0.45, r + iv, 0.13 if i % 2 else 0.17)
    part_bass(s, [(0, 1.5, 0), (2, 1.5, 0)], 0.25)
    part_drums(s, [("doum", [0, 2], 0.3), ("tek", [0.5, 1.5, 3], 0.13),
                   ("tek", [3.5], 0.07)])
    s.melody("flute", [
        "A4:1 Bb4:0.5 A4:0.5 G4:0.5 F4:0.5 E4:1", "F4:1 E4:0.5 F4:0.5 D4:2",
        "G4:1 A4:0.5 Bb4:0.5 D5:1.5 Bb4:0.5", "C#5:1 Bb4:0.5 A4:0.5 G4:1 E4:1",
        "D5:1 A4:1 F4:0.5 G4:0.5 A4:1", "Bb4:1 D5:1 F5:1 D5:1",
        "D5:0.5 C5:0.5 Bb4:1 G4:1 Bb4:1", "A4:1 G4:0.5 F4:0.5 E4:1 C#4:1"],
        0.2, transpose=12)
    return s


def tune_bingo(bpm=120):
    s = Score(bpm, ["G", "Em", "C", "D", "G", "Bm", "C", "D"])
    part_bass(s, [(0, 0.75, 0), (1.5, 0.4, 12), (2, 0.75, 7), (3.5, 0.4, 12)], 0.3)
    part_stabs(s, "epiano", 62, [0.5, 1.5, 2.5, 3.5], 0.3, 0.06)
    part_drums(s, [("kick", [0, 2], 0.3), ("snare", [1, 3], 0.08),
                   ("shaker", [0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], 0.035)])
    tunes = [
        "B4:0.5 D5:0.5 G5:1 F#5:0.5 E5:0.5 D5:1", "E5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 E5:1",
        "E5:1 C5:0.5 E5:0.5 G5:1 E5:1", "F#5:1.5 E5:0.5 D5:1 A4:1",
        "B4:0.5 D5:0.5 G5:1 F#5:0.5 G5:0.5 A5:1", "B5:1 A5:0.5 F#5:0.5 D5:2",
        "E5:0.5 F#5:0.5 G5:1 E5:1 C5:1", "D5:1 A4:0.5 B4:0.5 C5:1 A4:1"]
    s.melody("celesta", tunes, 0.24, legato=0.8)
    s.melody("marimba", tunes, 0.1, transpose=-12, legato=0.8)
    return s


def tune_match3():
    s = Score(112, ["D", "G", "Bm", "A", "D", "G", "Em", "A"])
    for b, c in enumerate(s.chords):
        r = bass_root(c, 40)
        s.add("guitar", b, 0, 0.9, r, 0.2)
        s.add("guitar", b, 2, 0.9, r + 7, 0.18)
        for beat, v in ((1, 0.085), (3, 0.085), (3.5, 0.055)):
            for k, m in enumerate(voiced(c, 55)):
                s.add("guitar", b, beat + 0.012 * k, 0.4, m, v)
    part_pad(s, 57, 0.025)
    part_drums(s, [("kick", [0, 2], 0.2), ("shaker", [0.5, 1.5, 2.5, 3.5], 0.045),
                   ("shaker", [1, 3], 0.03)])
    s.melody("flute", [
        "F#5:1 A5:0.5 F#5:0.5 D5:1 A4:1", "B4:0.5 C#5:0.5 D5:1 B4:1 G4:1",
        "F#4:1 B4:1 D5:1.5 C#5:0.5", "C#5:1 E5:1 A4:2",
        "F#5:1 A5:0.5 F#5:0.5 D5:1 F#5:1", "G5:1.5 F#5:0.5 E5:0.5 D5:0.5 B4:1",
        "E5:1 G5:1 B4:1 E5:1", "C#5:1.5 D5:0.5 E5:2"], 0.17)
    return s


def tune_bubbles():
    s = Score(116, ["Bb", "Gm", "Eb", "F", "Bb", "Gm", "Cm", "F"])
    part_pad(s, 58, 0.03)
    part_arp(s, "marimba", 58, [0, 1, 2, 3, 2, 1, 2, 1], 0.5, 0.45, 0.1)
    part_bass(s, [(0, 1, 0), (1.5, 0.5, 7), (2, 1, 0), (3.5, 0.5, 7)], 0.3)
    part_drums(s, [("kick", [0, 2.5], 0.18), ("shaker", [1, 3], 0.04)])
    rng = random.Random(8801)
    penta = [note(n) for n in ("Bb5", "C6", "D6", "F6", "G6", "Bb6")]
    for b in range(s.bars):
        for _ in range(2):
            s.add("bubble", b, rng.randrange(16) * 0.25, 0.1, rng.choice(penta), 0.05)
    s.melody("glass", [
        "F5:1 D5:0.5 F5:0.5 G5:0.5 F5:0.5 D5:1", "D5:1 Bb4:0.5 D5:0.5 G5:2",
        "G5:0.5 F5:0.5 Eb5:1 Bb4:1 Eb5:1", "F5:1.5 Eb5:0.5 D5:0.5 C5:0.5 A4:1",
        "F5:1 D5:0.5 F5:0.5 Bb5:1 A5:1", "G5:1 F5:0.5 D5:0.5 Bb4:2",
        "C5:0.5 Eb5:0.5 G5:1 F5:0.5 Eb5:0.5 C5:1", "A4:1 C5:1 Eb5:1 C5:1"], 0.26)
    return s


def tune_spider():
    s = Score(100, ["Am", "F", "C", "G", "Am", "F", "Dm", "E"])
    part_pad(s, 57, 0.045)
    part_arp(s, "epiano", 57, [0, 1, 2, 3, 4, 3, 2, 1], 0.5, 0.9, 0.06)
    part_bass(s, [(0, 3.5, 0)], 0.28)
    s.melody("vibes", [
        "E5:1.5 C5:0.5 A4:2", "A4:0.5 C5:0.5 F5:1.5 E5:0.5 C5:1",
        "G5:1.5 E5:0.5 C5:1 D5:1", "D5:1.5 B4:0.5 G4:2",
        "E5:1 A5:1 G5:0.5 E5:0.5 C5:1", "F5:1.5 E5:0.5 D5:0.5 C5:0.5 A4:1",
        "D5:1 F5:1 A5:1.5 F5:0.5", "G#4:1 B4:1 D5:1.5 B4:0.5"], 0.22)
    return s


MUSIC = [
    ("music-menu", tune_menu, "Music: launcher / menu loop, calm pop"),
    ("music-klondike", tune_klondike, "Music: Klondike loop, light swing"),
    ("music-pyramid", tune_pyramid, "Music: Pyramid loop, flute and plucked strings"),
    ("music-bingo", tune_bingo, "Music: Bingo loop, bouncy"),
    ("music-bingo-fast", lambda: tune_bingo(150),
     "Music: Bingo last-30-seconds loop, same tune faster; cross-fade from music-bingo"),
    ("music-match3", tune_match3, "Music: match-3 farm loop, guitar and flute"),
    ("music-bubbles", tune_bubbles, "Music: bubble shooter loop, marimba"),
    ("music-spider", tune_spider, "Music: Spider loop, calm minor"),
]
