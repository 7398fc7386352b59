#!/usr/bin/env python3
"""Writes the game's small synthesised sounds as 16-bit mono WAV files under content/Resources.

Run from anywhere: python3 tools/gen_sounds.py. The output is deterministic (seeded noise), so running it
again gives the same files.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "Resources"))


def write(path, samples):
    full = os.path.join(ROOT, path + ".wav")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    peak = max(1e-9, max(abs(s) for s in samples))
    gain = min(1.0, 0.89 / peak)
    frames = b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, s * gain)) * 32767))) for s in samples)
    with wave.open(full, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    print(f"{full}: {len(samples) / RATE:.2f} s")


def tone(freq_at, seconds, shape="sine", env=None):
    """freq_at(t) gives the frequency in Hz at time t; env(t, seconds) the amplitude."""
    out = []
    phase = 0.0
    n = int(seconds * RATE)
    for i in range(n):
        t = i / RATE
        phase += freq_at(t) / RATE
        p = phase % 1.0
        if shape == "sine":
            v = math.sin(2 * math.pi * p)
        elif shape == "square":
            v = 1.0 if p < 0.5 else -1.0
        elif shape == "triangle":
            v = 4 * abs(p - 0.5) - 1
        else:
            v = 2 * p - 1
        out.append(v * (env(t, seconds) if env else 1.0))
    return out


def decay(rate):
    return lambda t, total: math.exp(-t * rate) * min(1.0, t * 800) * min(1.0, (total - t) * 400)


def mix(*tracks):
    n = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(n)]


def noise(seconds, env, seed):
    rng = random.Random(seed)
    return [rng.uniform(-1, 1) * env(i / RATE, seconds) for i in range(int(seconds * RATE))]


def concat(*parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def common_button():
    return mix(tone(lambda t: 1200 + 600 * t / 0.08, 0.08, "sine", decay(40)),
               [0.3 * s for s in tone(lambda t: 2400, 0.08, "triangle", decay(70))])


def shoot():
    body = tone(lambda t: 1400 * math.exp(-t * 18) + 180, 0.14, "square", decay(22))
    return mix([0.5 * s for s in body], noise(0.14, decay(45), 1))


def hit():
    thump = tone(lambda t: 160 * math.exp(-t * 10) + 60, 0.12, "sine", decay(25))
    return mix(thump, [0.6 * s for s in noise(0.12, decay(60), 2)])


def coin():
    return concat(tone(lambda t: 987.77, 0.07, "square", decay(12)),
                  tone(lambda t: 1318.5, 0.22, "square", decay(9)))


def purchase():
    notes = [523.25, 659.25, 783.99, 1046.5]
    parts = [tone(lambda t, f=f: f, 0.09 if i < 3 else 0.3, "triangle", decay(8 if i < 3 else 6)) for i, f in enumerate(notes)]
    return concat(*parts)


def enemy_die():
    fall = tone(lambda t: 420 * math.exp(-t * 5) + 70, 0.38, "saw", decay(6))
    return mix([0.6 * s for s in fall], [0.4 * s for s in noise(0.38, decay(10), 3)])


def home():
    """Four bars at 100 beats a minute over C, A minor, F, G, seamless when looped."""
    beat = 60.0 / 100
    bars = 4
    total = int(bars * 4 * beat * RATE)
    out = [0.0] * total
    chords = [[261.63, 329.63, 392.0], [220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [196.0, 246.94, 293.66]]
    melody = [659.25, 783.99, 880.0, 783.99, 698.46, 659.25, 587.33, 493.88]

    def add(start, samples):
        for i, s in enumerate(samples):
            j = start + i
            if j < total:
                out[j] += s

    for bar in range(bars):
        chord = chords[bar % 4]
        start = int(bar * 4 * beat * RATE)
        bar_len = 4 * beat
        pad_env = lambda t, d: min(1.0, t * 6) * min(1.0, (d - t) * 6) * 0.12
        for f in chord:
            add(start, tone(lambda t, f=f: f, bar_len, "triangle", pad_env))
        add(start, tone(lambda t, f=chord[0] / 2: f, bar_len, "sine", lambda t, d: min(1.0, t * 20) * min(1.0, (d - t) * 20) * 0.25))
        for half in range(2):
            note = melody[(bar * 2 + half) % len(melody)]
            add(start + int(half * 2 * beat * RATE), tone(lambda t, f=note: f, 2 * beat, "sine",
                                                         lambda t, d: math.exp(-t * 1.8) * min(1.0, t * 60) * min(1.0, (d - t) * 30) * 0.3))
    return out


def main():
    write("SE/common_button", common_button())
    write("SE/shoot", shoot())
    write("SE/hit", hit())
    write("SE/coin", coin())
    write("SE/purchase", purchase())
    write("SE/enemy_die", enemy_die())
    write("BGM/home", home())


if __name__ == "__main__":
    main()
