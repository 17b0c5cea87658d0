using GameData;

namespace Ondravel.Game.Core.Managers;

/// <summary>How artifacts are named on screen: the rarity letter and the name in its grade colour.</summary>
public static class ArtifactUtil
{
    /// <summary>"B" for 2, "A" for 3, "S" for 4, and "C" for anything else, rarity 1 included.</summary>
    public static string GetRarityText(int rarity) => rarity switch
    {
        2 => "B",
        3 => "A",
        4 => "S",
        _ => "C",
    };

    /// <summary>The translated name wrapped in the colour of its grade ("${color.grade.a}" for rarity 3).</summary>
    public static string TranslateName(ArtifactGeneral artifact) =>
        TextTranslation.TryTranslation("${color.grade." + GetRarityText(artifact.Rarity).ToLowerInvariant() + "}"
            + artifact.ArtifactName + "</color>");
}
