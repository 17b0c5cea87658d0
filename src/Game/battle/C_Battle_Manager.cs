using Ondravel.Engine;

/// <summary>
/// The run controller of the battle scene. So far it holds what the shared services need of it: the count of
/// battle one-shot sounds playing now, and the entity of the player's character that effects attach to.
/// </summary>
public class C_Battle_Manager : Component
{
    /// <summary>
    /// Battle one-shots sounding at this moment. Process-wide and never reset by the battle: only the sound
    /// service's limited one-shots change it, each adding one when its clip starts and taking it off when the clip
    /// has played out, so a scene change cannot leave it out of step.
    /// </summary>
    public static int SoundEffectLimitNum;

    /// <summary>The entity that carries the player's character; set in the battle scene.</summary>
    public Entity? Obj_AllyUnit { get; set; }
}
