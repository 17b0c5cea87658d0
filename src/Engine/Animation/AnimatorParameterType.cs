namespace Ondravel.Engine.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set once, it stays set until a transition uses it up or it is reset.</summary>
    Trigger,
    Bool,
    Int,
    Float,
}
