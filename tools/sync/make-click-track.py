#!/usr/bin/env python3
"""A click track to measure the game against: 120 BPM (or --bpm), a short 6 kHz click on every beat
from --first seconds on, 16-bit mono WAV at 44.1 kHz. Its clicks sit above every blip of the game
(700 Hz to 3 kHz), so the two are told apart in a recording by their band."""
import argparse, math, struct, wave

p = argparse.ArgumentParser()
p.add_argument("out")
p.add_argument("--bpm", type=float, default=120)
p.add_argument("--seconds", type=float, default=100)
p.add_argument("--first", type=float, default=2.0)
a = p.parse_args()

RATE = 44100
n = int(a.seconds * RATE)
x = [0.0] * n
beat = 60.0 / a.bpm
click = [0.8 * math.sin(2 * math.pi * 6000 * i / RATE) * min(1.0, i / 8) * math.exp(-i / (0.004 * RATE)) for i in range(int(0.03 * RATE))]
t = a.first
while t < a.seconds - 0.5:
    s = int(round(t * RATE))
    for i, v in enumerate(click):
        if s + i < n:
            x[s + i] += v
    t += beat
with wave.open(a.out, "wb") as w:
    w.setnchannels(1)
    w.setsampwidth(2)
    w.setframerate(RATE)
    w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(v * 32767)))) for v in x))
