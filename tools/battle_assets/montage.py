"""A contact sheet: pictures side by side on a field-coloured ground, enlarged, for a person to look at."""
from . import png


def sheet(path, rows, scale=3, background=(62, 74, 44), gap=4):
    """rows: lists of Canvas. Each is composited over the background (alpha blended) and enlarged."""
    width = max(sum(c.w + gap for c in row) for row in rows) + gap
    height = sum(max(c.h for c in row) + gap for row in rows) + gap
    img = [[background for _ in range(width)] for _ in range(height)]
    y = gap
    for row in rows:
        x = gap
        for c in row:
            for yy in range(c.h):
                for xx in range(c.w):
                    p = c.px[yy][xx]
                    if p:
                        (r, g, b), a = p[0], p[1] / 255
                        br, bg, bb = img[y + yy][x + xx]
                        img[y + yy][x + xx] = (int(r * a + br * (1 - a)), int(g * a + bg * (1 - a)), int(b * a + bb * (1 - a)))
            x += c.w + gap
        y += max(c.h for c in row) + gap
    big = []
    for row in img:
        line = [p + (255,) for p in row for _ in range(scale)]
        for _ in range(scale):
            big.append(line)
    with open(path, "wb") as f:
        f.write(png.encode(width * scale, height * scale, big))
