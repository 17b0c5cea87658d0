using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The panel of one magic specialisation: its name, tinted icon, description and, in green, its first-level
/// effects. Whoever opened it may wait for it to close: each close callback handed to <see cref="Set"/> is called
/// exactly once, by the next <see cref="Close"/>, also when another <see cref="Set"/> came between (a reward
/// display waiting on an unlock must never be forgotten).
/// </summary>
public sealed class UISpecializationInfo : Component
{
    public Label? Title;
    public Image? Thumbnail;
    public Label? Description;

    /// <summary>Set in the scene; the panel itself leaves it as it is.</summary>
    public Label? Text_AbilityEffect;

    private readonly List<Action> _closeCallbacks = new(1);

    /// <summary>Callbacks waiting for the next close.</summary>
    public int PendingCloseCallbacks => _closeCallbacks.Count;

    /// <summary>The specialisation shown last.</summary>
    public MagicSpecializationGeneral? Data { get; private set; }

    /// <summary>Fills the panel and keeps <paramref name="closeCallback"/> for the close; the caller shows the panel.</summary>
    public void Set(MagicSpecializationGeneral data, Action? closeCallback)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        if (Title.IsAlive())
            Title.Text = TextTranslation.TryTranslation(data.AbilityName);
        if (Thumbnail.IsAlive())
        {
            Thumbnail.Sprite = GameSprite.Load(data.ResourcePath);
            if (SpecializationTint.Of(data.SpecializationId) is { } tint)
                Thumbnail.Color = tint;
        }
        if (Description.IsAlive())
            Description.Text = DescriptionOf(data);
        if (closeCallback is not null)
            _closeCallbacks.Add(closeCallback);
    }

    /// <summary>Hides the panel and calls every waiting callback once. Bound to the panel's close control.</summary>
    public void Close()
    {
        Entity.SetActive(false);
        while (_closeCallbacks.Count > 0)
        {
            Action callback = _closeCallbacks[0];
            _closeCallbacks.RemoveAt(0);
            callback();
        }
    }

    /// <summary>The translated description, then the first level's effects in green ("_P" switches left out).</summary>
    public static string DescriptionOf(MagicSpecializationGeneral data)
    {
        var effects = new List<Reward>();
        foreach (Reward effect in AbilityManager.Instance.GetSpecializationIngame(data.AbilityId, 1))
        {
            if (!effect.RewardParameter1.EndsWith("_P", StringComparison.Ordinal))
                effects.Add(effect);
        }
        return TextTranslation.TryTranslation(data.AbilityDescription) + "\n" + "\n<color=#00FF00>"
            + AbilityEffectExtension.GetEffectValueDescription(effects, "\n", false) + "</color>";
    }
}
