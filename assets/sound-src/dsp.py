"""Small synthesis toolkit for the sound bundle (standard library only).

Signals are plain lists of floats at SR samples per second. Everything that
needs randomness takes an explicit seed so that a rebuild gives the same
samples every time.
"""

import array
import math
import random
import struct
import sys
import wave

SR = 44100
TAU = 2.0 * math.pi


def n_of(seconds):
    return max(1, int(round(seconds * SR)))


def zeros(seconds):
    return [0.0] * n_of(seconds)


def midi_hz(m):
    return 440.0 * 2.0 ** ((m - 69) / 12.0)


_NOTE_STEPS = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def note(name):
    """'C4' -> 60, 'F#5' -> 78, 'Bb3' -> 58."""
    step = _NOTE_STEPS[name[0]]
    rest = name[1:]
    while rest and rest[0] in "#b":
        step += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + step


def hz(name):
    return midi_hz(note(name))


# ---------------------------------------------------------------- mixing

def mix(dst, src, at=0.0, gain=1.0, wrap=False):
    """Add src into dst starting at `at` seconds. With wrap the tail that
    runs past the end comes back in at the start (for seamless loops)."""
    o = int(round(at * SR))
    n = len(dst)
    if wrap:
        for i, v in enumerate(src):
            dst[(o + i) % n] += v * gain
        return dst
    lo = max(0, -o)
    hi = min(len(src), n - o)
    for i in range(lo, hi):
        dst[o + i] += src[i] * gain
    return dst


def mix_at_sample(dst, src, o, gain=1.0, wrap=True):
    n = len(dst)
    if wrap:
        for i, v in enumerate(src):
            dst[(o + i) % n] += v * gain
    else:
        for i in range(max(0, -o), min(len(src), n - o)):
            dst[o + i] += src[i] * gain
    return dst


def scale(x, g):
    return [v * g for v in x]


def mul(x, e):
    return [a * b for a, b in zip(x, e)]


def concat(*parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def peak(x):
    return max((abs(v) for v in x), default=0.0)


def active_level_db(x, sr=SR, window=0.01, within_db=30.0):
    """Loudness of what sounds in x: the mean power, in dBFS, of the 10 ms
    frames no more than within_db below the loudest frame (pauses and
    room tone left out)."""
    k = max(1, int(window * sr))
    frames = [sum(v * v for v in x[i:i + k]) / k for i in range(0, max(1, len(x) - k + 1), k)]
    top = max(frames)
    if top <= 0:
        return float("-inf")
    loud = [f for f in frames if f >= top * 10 ** (-within_db / 10)]
    return 10 * math.log10(sum(loud) / len(loud))


def at_level(x, level_db, sr=SR, max_peak_db=-1.0):
    """x scaled so that its active level is level_db, unless that would put
    its peak over max_peak_db; then the peak decides."""
    g = 10 ** ((level_db - active_level_db(x, sr)) / 20)
    p = peak(x) * g
    limit = 10 ** (max_peak_db / 20)
    if p > limit:
        g *= limit / p
    return [v * g for v in x]


def normalize(x, target=0.9):
    p = peak(x)
    return x if p == 0 else [v * target / p for v in x]


def trim_tail(x, floor_db=-60.0, fade=0.01):
    """Cut the near-silent end and fade the last few ms so nothing clicks."""
    p = peak(x)
    if p == 0:
        return x
    lim = p * 10 ** (floor_db / 20.0)
    end = len(x)
    while end > 1 and abs(x[end - 1]) < lim:
        end -= 1
    y = x[:end]
    return fade_out(y, fade)


def fade_in(x, seconds):
    k = min(len(x), n_of(seconds))
    y = list(x)
    for i in range(k):
        y[i] *= 0.5 - 0.5 * math.cos(math.pi * i / k)
    return y


def fade_out(x, seconds):
    k = min(len(x), n_of(seconds))
    y = list(x)
    n = len(y)
    for i in range(k):
        y[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / k)
    return y


# ---------------------------------------------------------------- envelopes

def env_perc(n, attack, tau):
    """Linear attack then exponential decay with time constant tau."""
    a = max(1, int(attack * SR))
    out = [0.0] * n
    k = math.exp(-1.0 / (tau * SR))
    v = 1.0
    for i in range(n):
        if i < a:
            out[i] = i / a
        else:
            out[i] = v
            v *= k
    # taper the last quarter to zero so a cut-off decay never clicks
    t0 = int(n * 0.75)
    for i in range(t0, n):
        out[i] *= 0.5 + 0.5 * math.cos(math.pi * (i - t0) / max(1, n - t0))
    return out


def env_adsr(n, attack, decay, sustain, gate, release):
    a = max(1, int(attack * SR))
    d = max(1, int(decay * SR))
    g = int(gate * SR)
    r = max(1, int(release * SR))
    out = [0.0] * n
    level = 0.0
    for i in range(n):
        if i < a:
            level = i / a
        elif i < a + d:
            level = 1.0 - (1.0 - sustain) * (i - a) / d
        elif i < g:
            level = sustain
        if i >= g:
            t = (i - g) / r
            out[i] = level * max(0.0, 1.0 - t) ** 2
        else:
            out[i] = level
    return out


# ---------------------------------------------------------------- oscillators

def partial_tone(f, dur, partials, attack=0.004, release=0.08, gate=None,
                 vib_rate=0.0, vib_depth=0.0, vib_delay=0.0, trem_rate=0.0,
                 trem_depth=0.0, phase_seed=0):
    """Additive note. partials: (ratio, amplitude, decay time constant or None).
    The note sounds for `gate` seconds (default dur) and then releases."""
    if gate is None:
        gate = dur
    n = n_of(dur + release)
    g = int(gate * SR)
    r = max(1, int(release * SR))
    a = max(1, int(attack * SR))
    out = [0.0] * n
    rng = random.Random(phase_seed)
    for ratio, amp, tau in partials:
        fr = f * ratio
        if fr >= SR * 0.45:
            continue
        w = TAU * fr / SR
        ph = rng.random() * TAU if phase_seed else 0.0
        k = math.exp(-1.0 / (tau * SR)) if tau else 1.0
        lvl = amp
        sin = math.sin
        if vib_depth:
            vd = int(vib_delay * SR)
            vw = TAU * vib_rate / SR
            for i in range(n):
                depth = vib_depth * min(1.0, max(0.0, (i - vd) / (0.2 * SR)))
                ph += w * (1.0 + depth * sin(vw * i))
                out[i] += lvl * sin(ph)
                lvl *= k
        else:
            for i in range(n):
                out[i] += lvl * sin(ph + w * i)
                lvl *= k
    tw = TAU * trem_rate / SR
    for i in range(n):
        e = i / a if i < a else 1.0
        if i >= g:
            t = (i - g) / r
            e *= max(0.0, 1.0 - t) ** 2
        if trem_depth:
            e *= 1.0 - trem_depth * (0.5 - 0.5 * math.cos(tw * i))
        out[i] *= e
    return out


def chirp(f0, f1, dur, partials=((1, 1.0),), curve="exp"):
    """Constant-amplitude sweep from f0 to f1 (no envelope)."""
    n = n_of(dur)
    out = [0.0] * n
    ph = 0.0
    sin = math.sin
    for i in range(n):
        t = i / max(1, n - 1)
        if curve == "exp":
            f = f0 * (f1 / f0) ** t
        else:
            f = f0 + (f1 - f0) * t
        ph += TAU * f / SR
        s = 0.0
        for ratio, amp in partials:
            s += amp * sin(ph * ratio)
        out[i] = s
    return out


def sweep_tone(freq_fn, n, partials=((1, 1.0),)):
    out = [0.0] * n
    ph = 0.0
    sin = math.sin
    for i in range(n):
        ph += TAU * freq_fn(i / SR) / SR
        s = 0.0
        for ratio, amp in partials:
            s += amp * sin(ph * ratio)
        out[i] = s
    return out


def noise(n, seed):
    rng = random.Random(seed)
    r = rng.random
    return [2.0 * r() - 1.0 for _ in range(n)]


def pluck(f, dur, seed, bright=0.6, t60=1.2, pick=0.0):
    """Karplus-Strong string with a fractional delay so it stays in tune."""
    n = n_of(dur)
    period = SR / f
    d = period - 0.5
    di = int(d)
    fr = d - di
    exc_len = di + 3
    exc = noise(exc_len, seed)
    # soften the excitation: brighter picks keep more of the noise
    y1 = 0.0
    for i in range(exc_len):
        y1 += bright * (exc[i] - y1)
        exc[i] = y1
    mean = sum(exc) / exc_len
    exc = [v - mean for v in exc]
    if pick:
        # a pick position comb removes some harmonics, less "plasticky"
        p = max(1, int(exc_len * pick))
        exc = [exc[i] - (exc[i - p] if i >= p else 0.0) for i in range(exc_len)]
    loss = 10 ** (-3.0 / (f * t60))
    y = [0.0] * n
    for i in range(min(exc_len, n)):
        y[i] = exc[i]
    fa = 1.0 - fr
    for i in range(exc_len, n):
        a = y[i - di] * fa + y[i - di - 1] * fr
        b = y[i - di - 1] * fa + y[i - di - 2] * fr
        y[i] = loss * 0.5 * (a + b)
    return y


# ---------------------------------------------------------------- filters

def svf(x, fc, q=0.707, mode="lp", step=16):
    """Topology-preserving state-variable filter. fc is a number or a
    function of time in seconds (cutoff glides are updated every `step`)."""
    out = [0.0] * len(x)
    ic1 = ic2 = 0.0
    k = 1.0 / q
    fixed = not callable(fc)
    a1 = a2 = a3 = 0.0

    def coeffs(f):
        f = min(max(f, 10.0), SR * 0.45)
        g = math.tan(math.pi * f / SR)
        b1 = 1.0 / (1.0 + g * (g + k))
        b2 = g * b1
        return b1, b2, g * b2

    if fixed:
        a1, a2, a3 = coeffs(fc)
    for i, v0 in enumerate(x):
        if not fixed and i % step == 0:
            a1, a2, a3 = coeffs(fc(i / SR))
        v3 = v0 - ic2
        v1 = a1 * ic1 + a2 * v3
        v2 = ic2 + a2 * ic1 + a3 * v3
        ic1 = 2.0 * v1 - ic1
        ic2 = 2.0 * v2 - ic2
        if mode == "lp":
            out[i] = v2
        elif mode == "bp":
            out[i] = v1 * k  # unity gain at the centre
        elif mode == "hp":
            out[i] = v0 - k * v1 - v2
        else:
            raise ValueError(mode)
    return out


def onepole_lp(x, fc):
    a = 1.0 - math.exp(-TAU * fc / SR)
    y = 0.0
    out = [0.0] * len(x)
    for i, v in enumerate(x):
        y += a * (v - y)
        out[i] = y
    return out


def dc_block(x, r=0.995):
    out = [0.0] * len(x)
    px = py = 0.0
    for i, v in enumerate(x):
        py = v - px + r * py
        px = v
        out[i] = py
    return out


def soft_clip(x, drive=1.0):
    t = math.tanh(drive)
    return [math.tanh(v * drive) / t for v in x]


# ---------------------------------------------------------------- files

def write_wav(path, x, sr=SR):
    p = peak(x)
    g = 0.95 / p if p > 0.95 else 1.0
    samples = array.array("h", (max(-32767, min(32767, int(round(v * g * 32767.0)))) for v in x))
    if sys.byteorder != "little":
        samples.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(sr)
        w.writeframes(samples.tobytes())


def read_wav(path):
    with wave.open(path, "rb") as w:
        assert w.getsampwidth() == 2 and w.getnchannels() == 1, path
        raw = w.readframes(w.getnframes())
        sr = w.getframerate()
    vals = struct.unpack("<%dh" % (len(raw) // 2), raw)
    return [v / 32767.0 for v in vals], sr
