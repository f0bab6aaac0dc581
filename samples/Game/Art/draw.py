"""Draws the sample game's bundle art (PNG images and the click sound) with the standard library only.

Run from this folder: python3 draw.py  (writes into ../Bundles)."""
import math
import os
import struct
import wave
import zlib

BUNDLES = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Bundles")


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(bytes(max(0, min(255, int(round(c)))) for c in pixel(x + 0.5, y + 0.5)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(rows), 9)))
        f.write(chunk(b"IEND", b""))


def coverage(distance):
    """Anti-aliased coverage of a shape edge at a signed distance (negative inside)."""
    return max(0.0, min(1.0, 0.5 - distance))


def rounded_rect(size, radius):
    def pixel(x, y):
        qx = max(abs(x - size / 2) - (size / 2 - radius), 0)
        qy = max(abs(y - size / 2) - (size / 2 - radius), 0)
        alpha = coverage(math.hypot(qx, qy) - radius)
        return (255, 255, 255, 255 * alpha)
    return pixel


def target(size):
    rings = [(1.00, (230, 57, 70)), (0.78, (241, 250, 238)), (0.56, (230, 57, 70)), (0.34, (241, 250, 238)), (0.14, (230, 57, 70))]

    def pixel(x, y):
        d = math.hypot(x - size / 2, y - size / 2)
        color = (0, 0, 0)
        for fraction, ring in rings:
            if d <= fraction * (size / 2 - 2) + 0.5:
                color = ring
        alpha = coverage(d - (size / 2 - 2))
        return (*color, 255 * alpha)
    return pixel


def coin(size):
    def pixel(x, y):
        d = math.hypot(x - size / 2, y - size / 2)
        r = size / 2 - 2
        inner = d < r * 0.72
        shade = 1.0 - 0.25 * ((x + y) / (2 * size))
        base = (233, 196, 106) if not inner else (244, 162, 97)
        return (base[0] * shade, base[1] * shade, base[2] * shade, 255 * coverage(d - r))
    return pixel


def click(path):
    rate = 22050
    frames = bytearray()
    for i in range(int(rate * 0.06)):
        t = i / rate
        value = math.sin(2 * math.pi * 1760 * t) * math.exp(-t * 70) * 0.6
        frames.extend(struct.pack("<h", int(value * 32767)))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))


write_png(os.path.join(BUNDLES, "ui", "Assets", "Data", "ui", "Textures", "panel.png"), 64, 64, rounded_rect(64, 18))
write_png(os.path.join(BUNDLES, "ui", "Assets", "Data", "ui", "Textures", "coin.png"), 64, 64, coin(64))
click(os.path.join(BUNDLES, "ui", "Assets", "Data", "ui", "Sounds", "click.wav"))
write_png(os.path.join(BUNDLES, "play", "Assets", "Data", "play", "Textures", "target.png"), 128, 128, target(128))
