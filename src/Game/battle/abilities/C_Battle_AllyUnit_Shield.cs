using Ondravel.Engine;

/// <summary>The shield around the character, as far as the run's start needs it: whether it is up.</summary>
public sealed class C_Battle_AllyUnit_Shield : Component
{
    /// <summary>The shield is up; shared by its charges.</summary>
    public static bool IsShieldActive;

    static C_Battle_AllyUnit_Shield() => EngineState.Resetting += static () => IsShieldActive = false;
}
