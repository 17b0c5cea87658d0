namespace Ondravel.Content.Checks;

/// <summary>
/// The ability whose attack each obelisk changes once learned, as the game's code wires it (the character's
/// evolved projectiles, the tornado's void field, the flame zone's fire ring). The obelisk check holds the tables
/// to it: an obelisk fuses the ability it evolves and raises that ability's own values.
/// </summary>
public static class ObeliskEvolutions
{
    public static IReadOnlyDictionary<int, int> EvolvedAbility { get; } = new Dictionary<int, int>
    {
        [46] = 5, // spirit: vision torrent
        [47] = 8, // meteor: volcano
        [48] = 13, // energy bullet: magma orb
        [49] = 14, // blizzard: shooting stars
        [50] = 12, // ice nova: ice age
        [51] = 13, // energy bullet: electric ball
        [52] = 4, // tsunami: big eruption
        [53] = 2, // lightning: thunderstorm
        [54] = 10, // tornado: void tornadoes
        [55] = 11, // electric: EMP
        [56] = 2, // lightning: orbital bomb
        [57] = 5, // spirit: high spirit
        [58] = 1, // fireball: magic missile
        [59] = 15, // incinerate: hell fire
        [60] = 6, // flame zone: fire ring
    };
}
