namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// What the bus carries under "MagicSpecialization.Unlocked": the unlocked specialisation, and the call the listener
/// makes once the player has closed its panel.
/// </summary>
public sealed class UIMagicSpecializationUnlockMessage
{
    public UIMagicSpecializationUnlockMessage(int magicSpecializationKey, Action notificationCallback)
    {
        MagicSpecializationKey = magicSpecializationKey;
        NotificationCallback = notificationCallback;
    }

    /// <summary>The specialisation's ability id.</summary>
    public int MagicSpecializationKey { get; }

    public Action NotificationCallback { get; }
}
