namespace Ondravel.Game.Core.RunState;

/// <summary>
/// The pictures and sounds the run's frame loads by resource path, in one list for the art: the empty picture of
/// idle pooled effects, the effect frames and portraits loaded at boot (n in plain decimal, 1 to 50 for effects and
/// 1 to 485 for portraits), the land pieces (type and piece from 1, a gap ends the list), the character's screen
/// pieces, the four ending sheets, and the sound categories the run plays ("BGM" one per land kind, "UI" 1 to 3).
/// </summary>
public static class BattleArt
{
    public const string SpriteTrans = "SpriteData/Sprite_Trans";

    /// <summary>Hit-spark frame k of hit id n: prefix + n + "Hit_0k" (k 1 to 10, the last "Hit_10").</summary>
    public const string BulletHitPrefix = "SpriteData/Sprite_BulletHit/Bullet";

    /// <summary>Smoke frame k of id n: prefix + n + "_0k" (k 1 to 4).</summary>
    public const string BulletSmokePrefix = "SpriteData/Sprite_Bullet/BulletSmoke";

    /// <summary>Explosion frame k of id n: prefix + n + "_0k" (k 1 to 10, the last "_10").</summary>
    public const string ExplosionPrefix = "SpriteData/Sprite_Explosion/Explosion";

    public const string PortraitPrefix = "SpriteData/Sprite_Ability/Ability";
    public const string PortraitSuffix = "Portrait";

    /// <summary>Land piece k of land type t (t in two digits).</summary>
    public const string LandDecoFormat = "SpriteData/Sprite_Land/Land{0:D2}_{1}";
    public const string CharacterPlaceholder = "SpriteData/Sprite_Character/Character93";
    /// <summary>The character's screen pieces: bars (a white fill tinted by each bar), the white overlay piece, the hit and low-HP edges, the ad-free icon and the stick.</summary>
    public const string BarBack = "SpriteData/Sprite_UI/BarBack";
    public const string BarFill = "SpriteData/Sprite_UI/BarFill";
    public const string White = "SpriteData/Sprite_UI/White";
    public const string HitEdge = "SpriteData/Sprite_UI/HitEdge";
    public const string LowHpEdge = "SpriteData/Sprite_UI/LowHpEdge";
    public const string AdFree = "SpriteData/Sprite_UI/AdFree";
    public const string JoystickBase = "SpriteData/Sprite_UI/JoystickBase";
    public const string JoystickKnob = "SpriteData/Sprite_UI/JoystickKnob";
    public const string Shadow = "SpriteData/Sprite_Enemy/Shadow";

    /// <summary>The characters' drawing scale from their list: one texel a screen pixel at the default camera.</summary>
    public const float CharacterScale = 1.4493f;

    /// <summary>A character's sad portrait: its portrait path with this suffix.</summary>
    public const string SadPortraitSuffix = "_Sad";

    /// <summary>The face on the revival page, with its trigger "sad".</summary>
    public const string RevivalFaceController = "Animation/Portrait/Portrait93";

    /// <summary>First frames of the revival and standing-still effects.</summary>
    public const string FxRevivalFrame = "SpriteData/Sprite_Fx/Revival_01";
    public const string FxStandStillFrame = "SpriteData/Sprite_Fx/StandStill_01";

    public const string EndingA = "SpriteData/Sprite_Ending/EndingA";
    public const string EndingB = "SpriteData/Sprite_Ending/EndingB";
    public const string EndingC = "SpriteData/Sprite_Ending/EndingC";
    public const string EndingD = "SpriteData/Sprite_Ending/EndingD";

    /// <summary>Sound categories and clip numbers: music per land kind, button press, end of run, last ending sheet.</summary>
    public static readonly (string Category, int Clip)[] Sounds =
        [("BGM", 1), ("BGM", 2), ("BGM", 3), ("UI", 1), ("UI", 2), ("UI", 3), ("Blood", 1), ("Blood", 2), ("Blood", 3), ("Blood", 4), ("Etc", 17)];
}
