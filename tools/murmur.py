#!/usr/bin/env python3
"""Writes the cat's voice murmurs: short voiced syllables (a buzz through two vowel formants) as 16 kHz mono WAV.

usage: murmur.py OUT.wav SEED [SYLLABLES] [PITCH_HZ]
"""
import math, random, struct, sys, wave

RATE = 16000
VOWELS = [(730, 1090), (270, 2290), (300, 870), (530, 1840), (570, 840), (440, 1020)]


def resonator(freq, bandwidth):
    r = math.exp(-math.pi * bandwidth / RATE)
    c = 2 * r * math.cos(2 * math.pi * freq / RATE)
    return c, -r * r


def murmur(seed, syllables, pitch):
    rng = random.Random(seed)
    out = []
    phase = 0.0
    for s in range(syllables):
        f1, f2 = rng.choice(VOWELS)
        length = int(RATE * rng.uniform(0.11, 0.2))
        gap = int(RATE * rng.uniform(0.02, 0.07))
        glide = rng.uniform(-0.25, 0.2)
        base = pitch * rng.uniform(0.9, 1.15)
        (a1, b1), (a2, b2) = resonator(f1, 90), resonator(f2, 120)
        y1 = y2 = z1 = z2 = 0.0
        for i in range(length):
            t = i / length
            f0 = base * (1 + glide * t)
            phase += f0 / RATE
            source = 2 * (phase % 1.0) - 1  # a saw buzz, the glottal stand-in
            y = source + a1 * y1 + b1 * y2
            y2, y1 = y1, y
            z = source + a2 * z1 + b2 * z2
            z2, z1 = z1, z
            env = math.sin(math.pi * t) ** 0.6
            out.append((0.6 * y + 0.4 * z) * env)
        out.extend([0.0] * gap)
    peak = max(abs(v) for v in out) or 1.0
    return [v / peak * 0.6 for v in out]


def main():
    path, seed = sys.argv[1], int(sys.argv[2])
    syllables = int(sys.argv[3]) if len(sys.argv) > 3 else 5
    pitch = float(sys.argv[4]) if len(sys.argv) > 4 else 330.0
    samples = murmur(seed, syllables, pitch)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, v)) * 32767)) for v in samples))


if __name__ == "__main__":
    main()
