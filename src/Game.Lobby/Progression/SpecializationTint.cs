using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>The colour a specialisation's icon is tinted with, by its kind (1 to 6); other kinds have none.</summary>
public static class SpecializationTint
{
    private static readonly Color[] s_tints =
    [
        Color.FromBytes(255, 121, 108),
        Color.FromBytes(255, 147, 255),
        Color.FromBytes(129, 255, 101),
        Color.FromBytes(109, 248, 252),
        Color.FromBytes(255, 211, 50),
        Color.FromBytes(151, 138, 255),
    ];

    /// <summary>The tint of <paramref name="specializationId"/>, or none for a kind outside 1 to 6.</summary>
    public static Color? Of(int specializationId) =>
        specializationId is >= 1 and <= 6 ? s_tints[specializationId - 1] : null;
}
