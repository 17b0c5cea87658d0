namespace Ondravel.Engine.Device;

/// <summary>The language the player's system is set to, as far as the game cares to tell languages apart.</summary>
public enum SystemLanguage
{
    /// <summary>No language reported (the invariant culture).</summary>
    Unknown,

    /// <summary>A language not listed here.</summary>
    Other,
    English,
    Korean,

    /// <summary>Chinese without a script or a region that tells simplified from traditional.</summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    French,
    German,
    Spanish,
    Portuguese,
    Italian,
    Russian,
}
