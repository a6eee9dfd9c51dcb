"""Sound effects of the bundle: cards, interface, match-3, bubbles, bingo.

Each design function returns a list of samples at dsp.SR. Seeds are fixed
per clip so a rebuild is sample-identical.
"""

import math
import random

from dsp import (SR, chirp, env_perc, hz, mix, mul, noise, normalize,
                 partial_tone, pluck, scale, svf, sweep_tone, trim_tail,
                 zeros, n_of, onepole_lp, fade_out, fade_in)


# ---------------------------------------------------------------- pieces

def hump(n, attack_frac=0.3, tail=3.0):
    """Swell then exponential fall: the loudness shape of a card sliding."""
    a = max(1, int(n * attack_frac))
    out = [0.0] * n
    for i in range(n):
        if i < a:
            out[i] = math.sin(0.5 * math.pi * i / a) ** 2
        else:
            t = (i - a) / max(1, n - a)
            out[i] = math.exp(-tail * t) * (1.0 - t)
    return out


def swish(dur, f0, f1, seed, q=1.2, attack_frac=0.3, tail=3.0, air=0.12):
    """Card-on-felt slide: band-passed noise whose centre glides."""
    n = n_of(dur)
    src = noise(n, seed)
    band = svf(src, lambda t: f0 * (f1 / f0) ** min(1.0, t / dur), q, "bp")
    hiss = svf(src, 6000.0, 0.7, "hp")
    body = [b + air * h for b, h in zip(band, hiss)]
    # real cards have little above ~9 kHz; without this the slide sounds like hiss
    body = svf(body, 8500.0, 0.7, "lp")
    return mul(body, hump(n, attack_frac, tail))


def snap(seed, bright=1.0, body_hz=170.0, length=0.05):
    """Card landing: a crisp click over a short papery thud."""
    n = n_of(length)
    src = noise(n, seed)
    click = mul(svf(src, 3500.0 * bright, 0.8, "hp"), env_perc(n, 0.0005, 0.004))
    paper = mul(svf(src, 1800.0 * bright, 0.9, "bp"), env_perc(n, 0.001, 0.012))
    thud = mul(chirp(body_hz * 1.4, body_hz, length), env_perc(n, 0.001, 0.010))
    mixed = [0.9 * c + 0.8 * p + 0.5 * t for c, p, t in zip(click, paper, thud)]
    return svf(mixed, 10000.0, 0.7, "lp")


def tick(f=2600.0, seed=1, length=0.03, tau=0.006):
    n = n_of(length)
    tone = mul(partial_tone(f, length, [(1, 1.0, tau), (2.7, 0.3, tau * 0.5)],
                            attack=0.0005, release=0.0), env_perc(n, 0.0003, 1.0))
    click = mul(svf(noise(n, seed), 5000.0, 0.7, "hp"), env_perc(n, 0.0002, 0.0015))
    return [0.8 * a + 0.4 * b for a, b in zip(tone, click[:len(tone)])]


# Instruments used by the jingles (also shared with the music loops).

def bell(f, dur=1.2, vel=1.0):
    return scale(partial_tone(f, dur, [(1, 1.0, 0.55), (2.0, 0.45, 0.30),
                                       (2.76, 0.30, 0.18), (5.40, 0.12, 0.08),
                                       (8.93, 0.06, 0.04)],
                              attack=0.002, release=0.05), vel)


def glass(f, dur=1.0, vel=1.0):
    return scale(partial_tone(f, dur, [(1, 1.0, 0.45), (3.0, 0.18, 0.12),
                                       (4.16, 0.10, 0.07)],
                              attack=0.002, release=0.05), vel)


def marimba(f, dur=0.6, vel=1.0):
    return scale(partial_tone(f, dur, [(1, 1.0, 0.28), (3.93, 0.32, 0.05),
                                       (9.2, 0.08, 0.015)],
                              attack=0.0012, release=0.04), vel)


def celesta(f, dur=0.9, vel=1.0):
    return scale(partial_tone(f, dur, [(1, 1.0, 0.6), (2, 0.22, 0.25),
                                       (4, 0.12, 0.12), (6.1, 0.04, 0.05)],
                              attack=0.0015, release=0.05), vel)


def soft_square(f, dur, vel=1.0, tau=None):
    parts = [(1, 1.0, tau), (3, 0.28, tau), (5, 0.12, tau), (7, 0.05, tau)]
    return scale(partial_tone(f, dur, parts, attack=0.006, release=0.06), vel)


def brass(f, dur, vel=1.0):
    parts = [(1, 1.0, None), (2, 0.55, None), (3, 0.35, None), (4, 0.2, None),
             (5, 0.1, None)]
    return scale(partial_tone(f, dur, parts, attack=0.03, release=0.12,
                              vib_rate=5.5, vib_depth=0.004, vib_delay=0.15), vel)


def sparkle(dur, seed, lo=2000.0, hi=6000.0, count=10, vel=0.3):
    """A few tiny high glints, for magic and reward moments."""
    out = zeros(dur + 0.3)
    rng = random.Random(seed)
    for _ in range(count):
        t = rng.random() * dur
        f = lo * (hi / lo) ** rng.random()
        mix(out, glass(f, 0.25, vel * (0.5 + 0.5 * rng.random())), t)
    return out


def sequence(events, length):
    """events: (time, instrument, note name or Hz, duration, velocity)."""
    out = zeros(length)
    for t, inst, pitch, dur, vel in events:
        f = hz(pitch) if isinstance(pitch, str) else pitch
        mix(out, inst(f, dur, vel), t)
    return out


def arp(inst, notes, step, dur, vel=1.0, start=0.0, accel=1.0):
    ev = []
    t = start
    for i, nm in enumerate(notes):
        ev.append((t, inst, nm, dur, vel))
        t += step
        step *= accel
    return ev


def applause(dur, seed, density=240.0):
    """Crowd clapping: many short band-passed bursts with a swell."""
    out = zeros(dur + 0.1)
    rng = random.Random(seed)
    count = int(dur * density)
    clap_n = n_of(0.03)
    for k in range(count):
        t = rng.random() * dur
        # more claps near the start, thinning out at the end
        if rng.random() > math.exp(-1.6 * t / dur):
            continue
        src = noise(clap_n, seed * 1000 + k)
        c = svf(src, 900.0 + 1800.0 * rng.random(), 1.4, "bp")
        c = mul(c, env_perc(clap_n, 0.0008, 0.006 + 0.006 * rng.random()))
        mix(out, c, t, 0.25 + 0.45 * rng.random())
    return fade_out(fade_in(out, 0.05), 0.4)


def whoosh(dur, f0, f1, seed, q=0.8, vel=1.0, attack_frac=0.5):
    return scale(swish(dur, f0, f1, seed, q=q, attack_frac=attack_frac, tail=2.0,
                       air=0.1), vel)


def blip(f0, f1, dur, vel=1.0, tau=None, partials=((1, 1.0), (2, 0.15))):
    n = n_of(dur)
    s = chirp(f0, f1, dur, partials)
    e = env_perc(n, 0.002, tau or dur / 3)
    return fade_out(scale(mul(s, e), vel), 0.005)


# ---------------------------------------------------------------- cards

def card_move():  # Pyramid "Card-Move": card slides across the table
    s = swish(0.20, 900.0, 3800.0, 11, q=1.0, attack_frac=0.35)
    return trim_tail(mix(s + zeros(0.03), snap(12, 0.9), 0.17, 0.35))


def card_restore():  # slides back to where it came from
    s = swish(0.22, 3400.0, 1000.0, 21, q=1.0, attack_frac=0.25)
    return trim_tail(mix(s + zeros(0.04), snap(22, 0.8, 150.0), 0.19, 0.4))


def move_card():
    s = swish(0.15, 1400.0, 4200.0, 31, q=1.3, attack_frac=0.4)
    return trim_tail(mix(s + zeros(0.03), snap(32, 1.0), 0.13, 0.3))


def turn_card(seed, f0, f1, body):
    fl = swish(0.07, f0, f1, seed, q=1.5, attack_frac=0.6, tail=4.0, air=0.4)
    out = fl + zeros(0.06)
    mix(out, snap(seed + 1, 1.1, body, 0.05), 0.055, 0.7)
    return trim_tail(out)


def sem_fx():
    """The deal: a riffle shuffle, clicks speeding up, then the bridge."""
    rng = random.Random(41)
    out = zeros(1.05)
    t = 0.0
    gap = 0.030
    k = 0
    while t < 0.62:
        n = n_of(0.02)
        src = noise(n, 4100 + k)
        c = mul(svf(src, 2600.0 + 1800.0 * rng.random(), 1.6, "bp"),
                env_perc(n, 0.0004, 0.0035 + 0.002 * rng.random()))
        mix(out, c, t, 0.55 + 0.45 * rng.random())
        t += gap * (0.8 + 0.4 * rng.random())
        gap = max(0.011, gap * 0.94)
        k += 1
    mix(out, swish(0.28, 1800.0, 900.0, 42, q=0.9, attack_frac=0.2), 0.6, 0.9)
    mix(out, snap(43, 0.8, 130.0, 0.06), 0.84, 0.8)
    return trim_tail(out)


def card_deal():
    s = swish(0.12, 1500.0, 4500.0, 51, q=1.2, attack_frac=0.45)
    return trim_tail(mix(s + zeros(0.05), snap(52, 1.0), 0.1, 0.55))


def card_flip():
    return turn_card(61, 1800.0, 5200.0, 190.0)


def card_pick():
    s = swish(0.09, 2200.0, 5200.0, 71, q=1.1, attack_frac=0.5, tail=4.0, air=0.3)
    return trim_tail(scale(s, 0.8))


def card_place():
    out = snap(81, 0.9, 160.0, 0.07)
    pre = swish(0.04, 3000.0, 2000.0, 82, q=1.0, attack_frac=0.7, air=0.2)
    res = scale(pre, 0.35) + zeros(0.03)
    mix(res, out, 0.03)
    return trim_tail(res)


def card_draw():
    s = swish(0.11, 2500.0, 4800.0, 91, q=1.3, attack_frac=0.5)
    out = s + zeros(0.08)
    mix(out, turn_card(92, 1900.0, 5000.0, 200.0), 0.07, 0.8)
    return trim_tail(out)


def card_restock():
    """Waste pile turned back over: a quick fan of cards and a tap."""
    out = zeros(0.55)
    for i in range(7):
        t = i * 0.035
        mix(out, swish(0.07, 3500.0 - 250 * i, 1800.0, 100 + i, q=1.4,
                       attack_frac=0.5, tail=4.0), t, 0.55 + 0.05 * i)
    mix(out, swish(0.18, 2400.0, 900.0, 110, q=0.9, attack_frac=0.3), 0.22, 0.8)
    mix(out, snap(111, 0.8, 140.0, 0.06), 0.38, 0.9)
    return trim_tail(out)


def collect(notes, inst, seed, shimmer=(3000.0, 7000.0)):
    ev = arp(inst, notes, 0.065, 0.9, 0.8)
    out = sequence(ev, 1.3)
    mix(out, scale(sparkle(0.35, seed, *shimmer, count=6), 0.6), 0.12)
    return trim_tail(out)


def collect_hearts():
    return collect(["C5", "E5", "G5", "C6"], celesta, 121)


def collect_spades():
    return collect(["G4", "D5", "G5", "B5"], bell, 122, (2500.0, 5000.0))


def collect_diamonds():
    return collect(["E5", "B5", "E6", "G#6"], glass, 123, (4000.0, 8000.0))


def collect_clubs():
    return collect(["A4", "C#5", "E5", "A5"], marimba, 124, (3000.0, 6000.0))


def card_wobble():
    """Refused move: two soft low knocks, the second lower (a gentle no)."""
    out = zeros(0.35)
    mix(out, marimba(hz("D4"), 0.2, 0.8), 0.0)
    mix(out, marimba(hz("A3"), 0.25, 0.8), 0.11)
    mix(out, scale(snap(131, 0.6, 120.0, 0.05), 0.5), 0.0)
    return trim_tail(out)


def pyramid_draw():
    out = swish(0.10, 2000.0, 4600.0, 141, q=1.2, attack_frac=0.5)
    out += zeros(0.1)
    mix(out, snap(142, 1.0, 180.0, 0.06), 0.09, 0.75)
    mix(out, scale(glass(hz("E6"), 0.2), 0.12), 0.09)
    return trim_tail(out)


def pyramid_redraw():
    """Stock row dealt again (it costs points): a fan back and a tap."""
    out = zeros(0.75)
    for i in range(9):
        mix(out, swish(0.06, 2000.0 + 300 * i, 4000.0, 150 + i, q=1.5,
                       attack_frac=0.5, tail=4.0), i * 0.032, 0.5)
    mix(out, swish(0.25, 900.0, 2800.0, 160, q=0.9, attack_frac=0.4), 0.28, 0.8)
    mix(out, snap(161, 0.9, 150.0, 0.06), 0.5, 0.9)
    return trim_tail(out)


# ---------------------------------------------------------------- interface

def button():
    n = n_of(0.07)
    body = mul(partial_tone(1150.0, 0.07, [(1, 1.0, 0.018), (2.01, 0.25, 0.008)],
                            attack=0.001, release=0.0), env_perc(n, 0.0008, 1.0))
    click = mul(svf(noise(n, 171), 4000.0, 0.7, "hp"), env_perc(n, 0.0002, 0.0012))
    return trim_tail([0.9 * a + 0.25 * b for a, b in zip(body, click[:len(body)])])


def popup_open():
    out = zeros(0.4)
    mix(out, scale(whoosh(0.18, 700.0, 2600.0, 181, vel=1.0, attack_frac=0.8), 0.35), 0.0)
    mix(out, celesta(hz("G5"), 0.15, 0.7), 0.05)
    mix(out, celesta(hz("D6"), 0.2, 0.6), 0.11)
    return trim_tail(out)


def popup_close():
    out = zeros(0.4)
    mix(out, scale(whoosh(0.16, 2400.0, 700.0, 191, vel=1.0, attack_frac=0.3), 0.35), 0.0)
    mix(out, celesta(hz("D6"), 0.12, 0.6), 0.02)
    mix(out, celesta(hz("G5"), 0.18, 0.7), 0.08)
    return trim_tail(out)


def count_tick():
    return fade_out(tick(2500.0, 201, 0.04, 0.007), 0.004)


def count_loop():
    """One second of counting rattle; the ticks wrap so it loops evenly."""
    out = zeros(1.0)
    rng = random.Random(211)
    steps = 20
    for i in range(steps):
        f = 2300.0 + (i % 4) * 140.0 + 60.0 * rng.random()
        mix(out, tick(f, 2110 + i, 0.04, 0.006), i / steps, 0.75 + 0.25 * rng.random(),
            wrap=True)
    return out


def time_alert():
    out = zeros(0.45)
    for k, t in enumerate((0.0, 0.16)):
        mix(out, partial_tone(hz("A5"), 0.1, [(1, 1.0, 0.2), (2, 0.3, 0.1), (3, 0.15, 0.05)],
                              attack=0.003, release=0.05), t, 0.9 - 0.15 * k)
    return trim_tail(out)


def time_up():
    """Clock ran out: a soft falling three-bell figure over a low chord."""
    ev = [(0.0, bell, "E5", 0.5, 0.9), (0.18, bell, "C5", 0.5, 0.9),
          (0.36, bell, "A4", 1.4, 1.0), (0.36, marimba, "A3", 0.8, 0.5),
          (0.36, marimba, "E4", 0.8, 0.4)]
    return trim_tail(sequence(ev, 2.2))


def win():
    ev = arp(marimba, ["C5", "E5", "G5", "C6"], 0.11, 0.5, 0.9)
    ev += [(0.48, celesta, "E6", 1.2, 0.6), (0.48, bell, "C5", 1.5, 0.6),
           (0.48, bell, "G5", 1.5, 0.45), (0.48, marimba, "C4", 1.0, 0.5),
           (0.66, celesta, "G6", 1.0, 0.4)]
    out = sequence(ev, 2.6)
    mix(out, sparkle(0.8, 221, count=12, vel=0.25), 0.5)
    return trim_tail(out)


def lose():
    ev = [(0.0, soft_square, "G4", 0.22, 0.55), (0.26, soft_square, "F#4", 0.22, 0.5),
          (0.52, soft_square, "F4", 0.22, 0.5), (0.78, soft_square, "E4", 0.8, 0.55),
          (0.78, marimba, "C3", 0.9, 0.6)]
    out = sequence(ev, 2.0)
    return trim_tail(svf(out, 2200.0, 0.7, "lp"))


def game_over():
    """Neutral ending: a soft perfect cadence, not a defeat."""
    ev = [(0.0, marimba, "G4", 0.3, 0.8), (0.0, marimba, "B3", 0.3, 0.5),
          (0.2, marimba, "D5", 0.3, 0.8), (0.2, marimba, "F4", 0.3, 0.4),
          (0.45, bell, "C5", 1.4, 0.8), (0.45, bell, "E5", 1.4, 0.5),
          (0.45, marimba, "C3", 1.0, 0.6), (0.45, celesta, "G5", 1.2, 0.35)]
    return trim_tail(sequence(ev, 2.2))


def game_start():
    ev = arp(marimba, ["G4", "C5", "E5", "G5"], 0.075, 0.4, 0.8)
    ev += [(0.3, bell, "C6", 0.9, 0.7), (0.3, marimba, "C4", 0.6, 0.5)]
    out = sequence(ev, 1.4)
    mix(out, scale(whoosh(0.35, 500.0, 4000.0, 231, attack_frac=0.85), 0.3), 0.0)
    return trim_tail(out)


def new_record():
    ev = [(0.0, brass, "G4", 0.14, 0.5), (0.15, brass, "G4", 0.14, 0.5),
          (0.3, brass, "G4", 0.14, 0.5), (0.45, brass, "C5", 0.9, 0.6),
          (0.45, brass, "E4", 0.9, 0.35), (0.45, brass, "G4", 0.9, 0.35)]
    ev += arp(celesta, ["C6", "E6", "G6", "C7"], 0.06, 0.6, 0.35, start=0.5)
    ev += [(0.45, bell, "C5", 1.6, 0.5), (0.45, marimba, "C3", 1.0, 0.6)]
    out = sequence(ev, 2.8)
    mix(out, sparkle(1.0, 241, count=16, vel=0.22), 0.55)
    return trim_tail(svf(out, 7000.0, 0.7, "lp"))


COMBO_ROOTS = ["C5", "D5", "E5", "G5", "A5"]


def combo(k):
    """Rising reward: more notes and more sparkle with every level."""
    root = COMBO_ROOTS[k - 1]
    m = hz(root)
    steps = [1.0, 1.25, 1.5, 2.0, 2.5][:k + 1]
    ev = [(i * 0.055, celesta, m * r, 0.5, 0.85) for i, r in enumerate(steps)]
    ev.append((0.0, marimba, m / 2, 0.4, 0.5))
    out = sequence(ev, 1.0 + 0.1 * k)
    if k >= 3:
        mix(out, sparkle(0.3, 250 + k, count=3 * k, vel=0.2), 0.1)
    return trim_tail(out)


def slider_test():
    out = zeros(0.45)
    mix(out, celesta(hz("E5"), 0.3, 0.8), 0.0)
    mix(out, celesta(hz("B5"), 0.3, 0.35), 0.0)
    return trim_tail(out)


# ---------------------------------------------------------------- match-3

def swap():
    out = scale(whoosh(0.16, 900.0, 3200.0, 301, q=1.1, attack_frac=0.6), 0.7)
    out += zeros(0.1)
    mix(out, blip(500.0, 800.0, 0.1, 0.6), 0.04)
    return trim_tail(out)


def swap_back():
    out = scale(whoosh(0.22, 2800.0, 800.0, 311, q=1.1, attack_frac=0.4), 0.6)
    out += zeros(0.15)
    mix(out, blip(600.0, 450.0, 0.09, 0.55), 0.02)
    mix(out, blip(450.0, 330.0, 0.12, 0.55), 0.13)
    return trim_tail(out)


def match():
    ev = [(0.0, marimba, "E5", 0.3, 0.8), (0.04, celesta, "B5", 0.6, 0.6),
          (0.08, glass, "E6", 0.6, 0.45)]
    out = sequence(ev, 0.8)
    mix(out, scale(snap(321, 1.2, 250.0, 0.04), 0.35), 0.0)
    return trim_tail(out)


def grow():
    """A plant levels up: a springy upward bloop with a leaf rustle."""
    n = n_of(0.32)
    up = sweep_tone(lambda t: 260.0 * (1000.0 / 260.0) ** min(1.0, t / 0.22), n,
                    ((1, 1.0), (2, 0.25), (3, 0.08)))
    env = hump(n, 0.15, 3.0)
    out = mul(up, env)
    mix(out, scale(swish(0.14, 2500.0, 5000.0, 331, q=1.0), 0.25), 0.03)
    mix(out, celesta(hz("G6"), 0.2, 0.2), 0.18)
    return trim_tail(out + zeros(0.2))


def burst():
    """A ripe crop bursts: soft pop, a puff of noise, seeds scattering."""
    out = zeros(0.7)
    n = n_of(0.12)
    thump = mul(chirp(180.0, 55.0, 0.12, ((1, 1.0), (2, 0.2))), env_perc(n, 0.001, 0.04))
    mix(out, thump, 0.0, 0.9)
    puff = svf(noise(n_of(0.3), 341), lambda t: 3500.0 * math.exp(-t * 9.0) + 400.0,
               0.7, "lp")
    mix(out, mul(puff, env_perc(len(puff), 0.002, 0.07)), 0.0, 0.9)
    mix(out, blip(500.0, 1500.0, 0.05, 0.6), 0.0)
    rng = random.Random(342)
    for i in range(8):
        mix(out, blip(1200 + 1500 * rng.random(), 2500 + 1500 * rng.random(), 0.03, 0.2),
            0.05 + 0.3 * rng.random())
    return trim_tail(out)


def shockwave():
    out = zeros(1.2)
    n = n_of(0.9)
    boom = mul(chirp(130.0, 32.0, 0.9, ((1, 1.0), (2, 0.3), (3, 0.1))),
               env_perc(n, 0.004, 0.25))
    mix(out, boom, 0.0, 1.0)
    rush = svf(noise(n_of(1.0), 351), lambda t: 4000.0 * math.exp(-t * 3.5) + 250.0,
               0.9, "lp")
    mix(out, mul(rush, hump(len(rush), 0.05, 4.0)), 0.0, 0.8)
    mix(out, scale(sparkle(0.4, 352, 1500.0, 4000.0, count=6), 0.5), 0.05)
    return trim_tail(out)


def harvest():
    """The farmer cuts a ripe plant: a scythe swish and a reward pluck."""
    out = zeros(0.8)
    mix(out, swish(0.18, 1200.0, 6000.0, 361, q=1.6, attack_frac=0.7, tail=5.0), 0.0, 0.8)
    mix(out, scale(pluck(hz("G5"), 0.6, 362, bright=0.7, t60=0.6), 0.8), 0.12)
    mix(out, scale(pluck(hz("D6"), 0.5, 363, bright=0.7, t60=0.5), 0.6), 0.17)
    mix(out, glass(hz("G6"), 0.4, 0.25), 0.17)
    return trim_tail(out)


def panic():
    """Hurry-up sting: quick alternating notes over a pulse."""
    ev = []
    for i in range(8):
        ev.append((i * 0.11, soft_square, "E5" if i % 2 == 0 else "C5", 0.08, 0.5))
    for i in range(4):
        ev.append((i * 0.22, marimba, "A3", 0.15, 0.6))
    out = sequence(ev, 1.2)
    return trim_tail(svf(out, 3200.0, 0.7, "lp"))


# ---------------------------------------------------------------- bubbles

def shoot():
    out = zeros(0.3)
    n = n_of(0.16)
    zip_ = mul(chirp(350.0, 1100.0, 0.16, ((1, 1.0), (2, 0.2))), env_perc(n, 0.002, 0.05))
    mix(out, zip_, 0.0, 0.6)
    puff = svf(noise(n_of(0.15), 401), 1800.0, 0.8, "lp")
    mix(out, mul(puff, env_perc(len(puff), 0.003, 0.03)), 0.0, 0.8)
    return trim_tail(out)


def bounce():
    n = n_of(0.12)
    t = mul(chirp(900.0, 650.0, 0.12, ((1, 1.0), (2.4, 0.2))), env_perc(n, 0.001, 0.03))
    mix(t, scale(snap(411, 1.3, 300.0, 0.03), 0.4), 0.0)
    return trim_tail(t)


def pop():
    n = n_of(0.09)
    b = mul(chirp(420.0, 1500.0, 0.06, ((1, 1.0), (2, 0.12))) + [0.0] * (n - n_of(0.06)),
            env_perc(n, 0.001, 0.02))
    click = mul(svf(noise(n, 421), 2500.0, 0.9, "hp"), env_perc(n, 0.0003, 0.002))
    return trim_tail([a + 0.5 * c for a, c in zip(b, click)])


def fall():
    n = n_of(0.65)
    w = mul(chirp(1300.0, 260.0, 0.65, ((1, 1.0), (2, 0.1))), hump(n, 0.1, 1.5))
    return trim_tail(scale(w, 0.7))


def laser():
    """Sci-fi zap, kept round rather than harsh."""
    n = n_of(0.45)
    f = lambda t: 1800.0 * math.exp(-t * 7.0) + 200.0
    ph = 0.0
    mod = 0.0
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        fc = f(t)
        mod += 2.0 * math.pi * fc * 1.5 / SR
        ph += 2.0 * math.pi * fc / SR
        idx = 2.0 * math.exp(-t * 6.0)
        out[i] = math.sin(ph + idx * math.sin(mod))
    out = mul(out, env_perc(n, 0.002, 0.15))
    return trim_tail(svf(out, 5000.0, 0.7, "lp"))


def pot_catch():
    ev = [(0.0, celesta, "B5", 0.2, 0.8), (0.08, celesta, "E6", 0.7, 0.9),
          (0.08, glass, "B6", 0.5, 0.3)]
    out = sequence(ev, 1.0)
    mix(out, scale(snap(431, 1.0, 400.0, 0.04), 0.3), 0.0)
    return trim_tail(out)


def spider():
    """The bonus spider scuttles in: a tiny chitter and a playful boing."""
    out = zeros(0.8)
    rng = random.Random(441)
    for i in range(10):
        t = i * 0.032
        mix(out, tick(1800.0 + 900.0 * rng.random(), 4410 + i, 0.03, 0.004), t, 0.5)
    n = n_of(0.4)
    boing = sweep_tone(lambda t: 420.0 * (1.0 + 0.35 * math.sin(2 * math.pi * 9.0 * t)
                                          * math.exp(-t * 5.0)) * (1 + 0.8 * t), n,
                       ((1, 1.0), (2, 0.2)))
    mix(out, mul(boing, env_perc(n, 0.004, 0.12)), 0.33, 0.7)
    return trim_tail(out)


# ---------------------------------------------------------------- bingo effects

def daub():
    n = n_of(0.16)
    thud = mul(chirp(330.0, 180.0, 0.16, ((1, 1.0), (2, 0.15))), env_perc(n, 0.002, 0.04))
    mark = mul(svf(noise(n, 501), 1200.0, 0.8, "lp"), env_perc(n, 0.001, 0.015))
    return trim_tail([0.8 * a + 0.6 * b for a, b in zip(thud, mark)])


def daub_perfect():
    out = daub() + zeros(0.6)
    mix(out, celesta(hz("A5"), 0.5, 0.6), 0.04)
    mix(out, celesta(hz("E6"), 0.5, 0.5), 0.1)
    mix(out, sparkle(0.25, 511, count=5, vel=0.25), 0.1)
    return trim_tail(out)


def daub_wrong():
    ev = [(0.0, soft_square, "E3", 0.12, 0.5), (0.0, soft_square, "F3", 0.12, 0.35),
          (0.15, soft_square, "C#3", 0.18, 0.5), (0.15, soft_square, "D3", 0.18, 0.35)]
    out = sequence(ev, 0.5)
    return trim_tail(svf(out, 1600.0, 0.7, "lp"))


def powerup():
    ev = arp(celesta, ["C5", "E5", "G5", "C6", "E6", "G6"], 0.06, 0.5, 0.7)
    ev += [(0.36, bell, "C6", 1.0, 0.5)]
    out = sequence(ev, 1.6)
    mix(out, scale(whoosh(0.45, 600.0, 5000.0, 521, attack_frac=0.9), 0.35), 0.0)
    mix(out, sparkle(0.6, 522, count=12, vel=0.22), 0.2)
    return trim_tail(out)


def cheer_bed(kind, seed):
    """What answers a BINGO! call: applause, a chime, or both, kept well
    under the voice."""
    out = zeros(2.2)
    if kind in ("applause", "both"):
        mix(out, applause(1.9, seed), 0.05, 1.0)
    if kind in ("chime", "both"):
        ev = arp(celesta, ["G5", "C6", "E6", "G6"], 0.07, 0.8, 0.5, start=0.05)
        mix(out, sequence(ev, 1.5), 0.0, 0.4)
        mix(out, sparkle(0.8, seed + 1, count=10, vel=0.2), 0.2)
    return out


# name -> (design, description, peak level in dBFS, sox reverb arguments or None)
EFFECTS = [
    # Pyramid (names fixed by the game)
    ("Card-Move", card_move, "Pyramid: a card slides to its place (pair or king taken)", -5, None),
    ("Card-Restore", card_restore, "Pyramid: a card slides back on undo", -5, None),
    ("move-card", move_card, "Pyramid: short card slide (stock/waste move)", -5, None),
    ("turn-card-1", lambda: turn_card(3, 1700.0, 5000.0, 180.0),
     "Pyramid: card turned face up / dropped, variant 1", -5, None),
    ("turn-card-2", lambda: turn_card(4, 2100.0, 5600.0, 210.0),
     "Pyramid: card turned face up / dropped, variant 2", -5, None),
    ("sem-fx", sem_fx, "Pyramid: the deal, a quick riffle shuffle", -5, None),
    # Cards
    ("card-deal", card_deal, "Cards: one card dealt onto the table", -5, None),
    ("card-flip", card_flip, "Cards: a card turned over", -5, None),
    ("card-pick", card_pick, "Cards: a card lifted to drag", -7, None),
    ("card-place", card_place, "Cards: a card put down on a pile", -5, None),
    ("card-draw", card_draw, "Cards: card(s) drawn from the stock", -5, None),
    ("card-restock", card_restock, "Cards: waste turned back into the stock", -5, None),
    ("collect-hearts", collect_hearts, "Cards: card sent to a foundation, hearts chime", -4, "20 50 40"),
    ("collect-spades", collect_spades, "Cards: card sent to a foundation, spades chime", -4, "20 50 40"),
    ("collect-diamonds", collect_diamonds, "Cards: card sent to a foundation, diamonds chime", -4, "20 50 40"),
    ("collect-clubs", collect_clubs, "Cards: card sent to a foundation, clubs chime", -4, "20 50 40"),
    ("card-wobble", card_wobble, "Cards: refused move, card flies back and wobbles", -9, None),
    ("pyramid-draw", pyramid_draw, "Pyramid: a card drawn from the stock row", -5, None),
    ("pyramid-redraw", pyramid_redraw, "Pyramid: stock row dealt again (paid redraw)", -5, None),
    # Interface and flow
    ("button", button, "UI: soft button click", -9, None),
    ("popup-open", popup_open, "UI: panel or pop-up opens", -7, "15 50 30"),
    ("popup-close", popup_close, "UI: panel or pop-up closes", -7, "15 50 30"),
    ("count-tick", count_tick, "UI: one short tick of the result count-up (can repeat/loop)", -9, None),
    ("count-loop", count_loop, "UI: 1 s seamless counting rattle, loop while a number counts up", -10, None),
    ("time-alert", time_alert, "Flow: last-seconds warning beep (play once a second)", -9, None),
    ("time-up", time_up, "Flow: the clock ran out", -4, "30 50 60"),
    ("win", win, "Flow: game won, happy jingle", -3, "30 50 60"),
    ("lose", lose, "Flow: game lost, soft falling jingle", -7, "25 50 50"),
    ("game-over", game_over, "Flow: game finished, neutral closing jingle", -4, "30 50 60"),
    ("game-start", game_start, "Flow: game begins, short rising sting", -4, "25 50 50"),
    ("new-record", new_record, "Flow: new best score fanfare", -3, "30 50 60"),
] + [
    ("combo-%d" % k, (lambda k=k: combo(k)),
     "Flow: combo sting level %d of 5 (%s)" % (k, ["lowest", "higher", "higher", "higher", "highest"][k - 1]),
     -5, "20 50 40")
    for k in range(1, 6)
] + [
    ("slider-test", slider_test, "UI: preview played when an effects volume slider moves", -8, "15 50 30"),
    # Match-3
    ("swap", swap, "Match-3: two plants swap places", -6, None),
    ("swap-back", swap_back, "Match-3: swap refused, plants swap back", -6, None),
    ("match", match, "Match-3: a row of three or more matched", -5, "15 50 30"),
    ("grow", grow, "Match-3: a plant grows one level", -6, None),
    ("burst", burst, "Match-3: a ripe crop bursts", -4, None),
    ("shockwave", shockwave, "Match-3: special match shockwave / big clear", -3, "30 50 60"),
    ("harvest", harvest, "Match-3: the farmer harvests a grown plant", -5, "15 50 30"),
    ("panic", panic, "Match-3: panic time starts (hurry up)", -8, None),
    # Bubble shooter
    ("shoot", shoot, "Bubbles: a ball is shot", -6, None),
    ("bounce", bounce, "Bubbles: the ball bounces off a wall", -7, None),
    ("pop", pop, "Bubbles: one bubble pops (play per bubble, slightly staggered)", -5, None),
    ("fall", fall, "Bubbles: a loose cluster falls", -7, None),
    ("laser", laser, "Bubbles: laser power fired", -5, None),
    ("pot-catch", pot_catch, "Bubbles: a falling ball lands in a pot", -5, "15 50 30"),
    ("spider", spider, "Bubbles: the bonus spider appears / is hit", -5, None),
    # Bingo effects
    ("daub", daub, "Bingo: a number marked on a card", -5, None),
    ("daub-perfect", daub_perfect, "Bingo: a number marked very quickly (perfect)", -5, "15 50 30"),
    ("daub-wrong", daub_wrong, "Bingo: a wrong number tapped", -10, None),
    ("powerup", powerup, "Bingo: a power-up earned or used", -4, "25 50 50"),
]
