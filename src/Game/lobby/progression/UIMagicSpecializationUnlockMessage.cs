/// <summary>
/// What the bus carries under "MagicSpecialization.Unlocked": the unlocked specialisation, and the call the listener
/// makes once it has shown the unlock.
/// </summary>
public sealed class UIMagicSpecializationUnlockMessage
{
    public int MagicSpecializationKey { get; set; }

    public Action? NotificationCallback { get; set; }
}
