namespace Ondravel.Engine.Physics;

/// <summary>Which contact callback physics is sending: the first step of a contact, every step of it, or its end.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
