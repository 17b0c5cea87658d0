/*
 * Asks the unlock manager about each character until one is marked new, and asks again through
 * RefreshAlarms when the NewContentClearCharacter message arrives.
 */
using System.Globalization;
using GameData;

/// <summary>Lit while a character the account owns is marked new.</summary>
public sealed class UICharacterNewAlarmTrigger : UINewAlarmTrigger
{
    /// <summary>
    /// Kept in a field so OnDestroy removes the same delegate that Awake added.
    /// </summary>
    private readonly Action<object?> onMessage;

    public UICharacterNewAlarmTrigger() => onMessage = _ => RefreshAlarms();

    public override bool HasAlarm()
    {
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        foreach (CharacterData character in CharacterDataManager.Instance.Get())
        {
            if (unlocks.IsNewCharacter(character.Id.ToString(CultureInfo.InvariantCulture)))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Handler is removed again in OnDestroy.
    /// </summary>
    protected override void Awake() => UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearCharacter, onMessage);

    protected override void OnDestroy() => UIMessageManager.PickInstance?.RemoveListener(UIMessageKey.NewContentClearCharacter, onMessage);
}
