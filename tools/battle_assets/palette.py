"""The battle's one palette of 32 colours. Every pixel of every battle picture (alpha aside) is one of these."""

OUTLINE = (20, 16, 24)

# Creature main colours: warm earth tones far enough apart (48 or more in RGB) to tell kinds apart.
BROWN = (118, 76, 46)
RUST = (172, 70, 36)
OLIVE = (112, 132, 50)
BONE = (216, 202, 166)
OCHRE = (204, 154, 60)
UMBER = (64, 42, 32)
BLOOD = (124, 24, 36)
LICHEN = (140, 156, 120)
CLAY = (184, 112, 104)
STONE = (96, 94, 110)
MOSS = (40, 94, 46)

# Creature shades.
BONE_DARK = (150, 134, 108)
SAND = (240, 220, 150)
RUST_LIGHT = (222, 120, 70)
OLIVE_DARK = (70, 80, 34)

# Field: two low-contrast pairs, one per land type.
GRASS_DARK = (52, 62, 38)
GRASS = (62, 74, 44)
SLATE_DARK = (58, 56, 66)
SLATE = (72, 70, 80)

# Ally magic light: saturated, white-cored, drawn translucent.
WHITE = (255, 255, 255)
CYAN = (110, 236, 255)
BLUE = (70, 140, 255)
DEEP_BLUE = (52, 72, 210)
VIOLET = (176, 108, 255)
YELLOW = (255, 236, 110)
ORANGE = (255, 152, 44)
FLAME = (236, 80, 30)

# The warning colour: hazards only (void, void zone, enemy blasts, self-destructing cores, the rage).
WARNING = (236, 36, 196)
RIFT = (46, 18, 56)

# Interface.
HP_GREEN = (84, 200, 84)
HP_RED = (220, 50, 50)

COLOURS = [
    OUTLINE, BROWN, RUST, OLIVE, BONE, OCHRE, UMBER, BLOOD, LICHEN, CLAY, STONE, MOSS,
    BONE_DARK, SAND, RUST_LIGHT, OLIVE_DARK, GRASS_DARK, GRASS, SLATE_DARK, SLATE,
    WHITE, CYAN, BLUE, DEEP_BLUE, VIOLET, YELLOW, ORANGE, FLAME, WARNING, RIFT, HP_GREEN, HP_RED,
]

COLOUR_SET = frozenset(COLOURS)
assert len(COLOURS) == 32 and len(COLOUR_SET) == 32
