/// <summary>
/// The pictures and sounds the run's frame loads by resource path, in one list for the art: the empty picture of
/// idle pooled effects, the stand-in look of the character, the four ending sheets, and the sound categories the
/// run plays ("BGM" 1 to the number of land kinds, one per land, and "UI" 1 to 3).
/// </summary>
public static class BattleArt
{
    public const string SpriteTrans = "SpriteData/Sprite_Trans";
    public const string CharacterPlaceholder = "SpriteData/Sprite_Character/Character93";
    public const string EndingA = "SpriteData/Sprite_Ending/EndingA";
    public const string EndingB = "SpriteData/Sprite_Ending/EndingB";
    public const string EndingC = "SpriteData/Sprite_Ending/EndingC";
    public const string EndingD = "SpriteData/Sprite_Ending/EndingD";

    /// <summary>Sound categories and clip numbers: music per land kind, button press, end of run, last ending sheet.</summary>
    public static readonly (string Category, int Clip)[] Sounds = [("BGM", 1), ("BGM", 2), ("BGM", 3), ("UI", 1), ("UI", 2), ("UI", 3)];
}
