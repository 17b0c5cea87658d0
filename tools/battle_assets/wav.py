"""Writes and reads mono 16-bit PCM WAV files."""
import io
import struct
import wave

RATE = 22050


def encode(samples, rate=RATE):
    """samples: floats in -1..1; values beyond are clipped (the checks catch a clip that needs it)."""
    frames = bytearray()
    for v in samples:
        frames += struct.pack("<h", max(-32767, min(32767, int(round(v * 32767)))))
    buf = io.BytesIO()
    with wave.open(buf, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))
    return buf.getvalue()


def decode(data):
    """Returns (rate, samples as floats in -1..1). Mono or the first channel of many; 16-bit only."""
    with wave.open(io.BytesIO(data), "rb") as w:
        if w.getsampwidth() != 2:
            raise ValueError(f"{w.getsampwidth() * 8}-bit samples (16-bit expected)")
        channels, rate = w.getnchannels(), w.getframerate()
        raw = w.readframes(w.getnframes())
    values = struct.unpack("<%dh" % (len(raw) // 2), raw)
    return rate, [v / 32767 for v in values[::channels]]
