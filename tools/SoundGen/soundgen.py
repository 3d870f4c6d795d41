#!/usr/bin/env python3
"""Writes the game's sound clips: 16-bit PCM, mono, 44.1 kHz WAV files.

The clips are synthesised, not recorded, so that they carry no third-party rights and can be
made again byte for byte: every run with the same script writes the same files.

    python3 tools/SoundGen/soundgen.py [OUTPUT_DIR]

OUTPUT_DIR defaults to src/ReflexRings.Game/Resources/Sounds; EFF/ and BGM/ are made inside it.
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 44100


def envelope(n, attack, release, curve=1.0):
    """Raised-cosine attack and release (in samples), so no clip starts or ends with a click."""
    env = [1.0] * n
    for i in range(min(attack, n)):
        env[i] = 0.5 - 0.5 * math.cos(math.pi * i / attack)
    for i in range(min(release, n)):
        k = n - 1 - i
        env[k] *= (0.5 - 0.5 * math.cos(math.pi * i / release)) ** curve
    return env


def drain():
    """A rising chirp, 880 to 1320 Hz over 120 ms: bright enough to be heard over the music,
    short enough to mark the moment the ring starts to drain."""
    n = int(0.120 * RATE)
    f0, f1 = 880.0, 1320.0
    env = envelope(n, int(0.006 * RATE), int(0.070 * RATE), curve=1.5)
    out, phase = [], 0.0
    for i in range(n):
        t = i / n
        f = f0 * (f1 / f0) ** t  # exponential sweep: an even rise in pitch
        phase += 2 * math.pi * f / RATE
        s = math.sin(phase) + 0.18 * math.sin(2 * phase)
        out.append(0.62 * env[i] * s / 1.18)
    return out


def tap():
    """A soft click: a few milliseconds of shaped noise over a quickly damped 1.9 kHz tone."""
    rng = random.Random(7)
    n = int(0.035 * RATE)
    out, low = [], 0.0
    for i in range(n):
        t = i / RATE
        noise = rng.uniform(-1.0, 1.0)
        low += 0.35 * (noise - low)  # one-pole low-pass takes the hiss off the noise
        burst = low * math.exp(-t / 0.0025)
        tone = math.sin(2 * math.pi * 1900 * t) * math.exp(-t / 0.008)
        out.append(0.55 * (0.7 * tone + 0.9 * burst))
    env = envelope(n, int(0.0008 * RATE), int(0.012 * RATE))
    return [s * e for s, e in zip(out, env)]


def pop():
    """A bubble pop: a sine that jumps up in pitch and dies away within 90 ms."""
    n = int(0.090 * RATE)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        f = 380 + 720 * (1 - math.exp(-t / 0.012))
        phase += 2 * math.pi * f / RATE
        out.append(0.6 * math.sin(phase) * math.exp(-t / 0.025))
    env = envelope(n, int(0.002 * RATE), int(0.020 * RATE))
    return [s * e for s, e in zip(out, env)]


def early():
    """A soft, low falling tone, 330 to 220 Hz over 160 ms: says "not yet" without the brightness of
    the drain chirp, so an early tap is heard as a mistake and not as the signal."""
    n = int(0.160 * RATE)
    f0, f1 = 330.0, 220.0
    env = envelope(n, int(0.010 * RATE), int(0.110 * RATE), curve=1.5)
    out, phase = [], 0.0
    for i in range(n):
        t = i / n
        f = f0 * (f1 / f0) ** t
        phase += 2 * math.pi * f / RATE
        s = math.sin(phase) + 0.10 * math.sin(2 * phase)
        out.append(0.40 * env[i] * s / 1.10)
    return out


def loop():
    """Four seconds of a quiet pad with a slow pentatonic pluck pattern, built to repeat
    without a seam: every pad partial makes a whole number of cycles in the loop, and the
    tails of plucks near the end are wrapped round to the start."""
    seconds = 4.0
    n = int(seconds * RATE)
    out = [0.0] * n
    # Pad: A major triad, frequencies rounded to a multiple of 1/seconds.
    for f, a in ((110.0, 0.10), (220.0, 0.12), (277.25, 0.07), (329.75, 0.08), (440.0, 0.04)):
        for i in range(n):
            t = i / RATE
            swell = 0.75 + 0.25 * math.sin(2 * math.pi * 0.5 * t + f)  # two swells per loop
            out[i] += a * swell * math.sin(2 * math.pi * f * t)
    # Plucks on eighth notes at 120 beats per minute.
    notes = (440.0, 554.37, 659.25, 880.0, 739.99, 659.25, 554.37, 493.88)
    step = n // len(notes)
    length = int(0.9 * RATE)
    for k, f in enumerate(notes):
        start = k * step
        for j in range(length):
            t = j / RATE
            a = 0.16 * math.exp(-t / 0.22) * min(1.0, t / 0.004)
            s = math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t) * math.exp(-t / 0.05)
            out[(start + j) % n] += a * s
    peak = max(abs(s) for s in out)
    return [0.45 * s / peak for s in out]


def write(path, samples):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    frames = bytearray()
    for s in samples:
        v = max(-1.0, min(1.0, s))
        frames += struct.pack("<h", int(round(v * 32767)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))
    print(f"{path}: {len(samples)} samples, {len(samples) / RATE * 1000:.0f} ms, {os.path.getsize(path)} bytes")


def main():
    root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "src", "ReflexRings.Game", "Resources", "Sounds")
    write(os.path.join(out, "EFF", "Drain.wav"), drain())
    write(os.path.join(out, "EFF", "Tap.wav"), tap())
    write(os.path.join(out, "EFF", "Pop.wav"), pop())
    write(os.path.join(out, "EFF", "Early.wav"), early())
    write(os.path.join(out, "BGM", "Loop.wav"), loop())


if __name__ == "__main__":
    main()
