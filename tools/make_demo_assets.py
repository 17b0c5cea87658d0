#!/usr/bin/env python3
"""Draws the demo scene's small assets into assets/Demo: an orb, four frames of a walking wizard, a spark and a
chime. Our own art, made from code so it can be made again: python3 tools/make_demo_assets.py"""
import math
import os
import struct
import wave
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Demo")


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a); y runs down from the top."""
    rows = b""
    for y in range(height):
        rows += b"\x00" + b"".join(bytes(max(0, min(255, int(v))) for v in pixel(x, y)) for x in range(width))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def orb(x, y):
    # A soft white orb with a bright rim light, tinted per enemy by the renderer.
    d = math.hypot(x - 15.5, y - 15.5) / 15.5
    if d > 1:
        return (0, 0, 0, 0)
    shade = 170 + 85 * (1 - d) ** 0.5
    hi = math.hypot(x - 11, y - 10) / 6
    if hi < 1:
        shade += 60 * (1 - hi)
    edge = 255 if d < 0.85 else 255 * (1 - d) / 0.15
    return (shade, shade, shade, edge)


def wizard(frame):
    bob = [0, -1, 0, 1][frame]
    stride = [-2, 0, 2, 0][frame]

    def pixel(x, y):
        y0 = y - bob
        # Hat: a tall triangle with a star.
        if 2 <= y0 < 18 and abs(x - 16) <= (y0 - 2) * 0.55:
            if abs(x - 16) < 1.5 and 9 <= y0 <= 11:
                return (255, 230, 90, 255)
            return (70, 60, 160, 255)
        # Face.
        if 18 <= y0 < 24 and abs(x - 16) <= 4:
            return (240, 200, 160, 255)
        # Beard.
        if 22 <= y0 < 30 and abs(x - 16) <= 4 - (y0 - 22) * 0.4:
            return (235, 235, 240, 255)
        # Robe, widening to the hem, with feet that step.
        if 24 <= y0 < 42 and abs(x - 16) <= 5 + (y0 - 24) * 0.35:
            return (90, 70, 190, 255) if (x + y0) % 7 else (110, 90, 210, 255)
        if 42 <= y0 < 46 and (abs(x - (12 + stride)) <= 2 or abs(x - (20 - stride)) <= 2):
            return (60, 40, 30, 255)
        # Staff.
        if x == 27 and 8 <= y < 46:
            return (140, 95, 50, 255)
        if math.hypot(x - 27, y - 7) < 2.5:
            return (120, 220, 255, 255)
        return (0, 0, 0, 0)

    return pixel


def spark(x, y):
    d = math.hypot(x - 3.5, y - 3.5) / 3.5
    return (255, 240, 180, 0 if d > 1 else 255 * (1 - d))


def chime(path):
    rate, seconds = 22050, 0.35
    frames = bytearray()
    for i in range(int(rate * seconds)):
        t = i / rate
        envelope = math.exp(-t * 9) * min(1.0, t * 400)
        v = envelope * (0.6 * math.sin(2 * math.pi * 1320 * t) + 0.3 * math.sin(2 * math.pi * 1980 * t))
        frames += struct.pack("<h", int(v * 20000))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "Orb.png"), 32, 32, orb)
    for f in range(4):
        write_png(os.path.join(OUT, "Wizard_%02d.png" % (f + 1)), 32, 48, wizard(f))
    write_png(os.path.join(OUT, "Spark.png"), 8, 8, spark)
    chime(os.path.join(OUT, "Chime.wav"))


if __name__ == "__main__":
    main()
