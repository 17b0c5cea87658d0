namespace Ondravel.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once a frame on scaled time: it stops at time scale 0.</summary>
    Normal,

    /// <summary>Once per physics step.</summary>
    AnimatePhysics,

    /// <summary>Once a frame on real time: it plays on at time scale 0 (pause menus, level-up cards).</summary>
    UnscaledTime,
}
