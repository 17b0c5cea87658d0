using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The Luna rage's overlay on the battle canvas: a screen-wide picture whose animation shows the frames on the
/// picture and raises the events "LunaRage" (the strikes begin) and "LunaRageEnd" (the overlay hides), which it hands
/// to the hazard. Its speech line is a child.
/// </summary>
public sealed class UIPLunaInGameRage : Component, ISpriteTarget
{
    private Sprite? _shown;

    /// <summary>The hazard the events go to; set by the scene.</summary>
    public AbilityLunaRage? Rage;

    /// <summary>The screen-wide picture the animation's frames are shown on; set by the scene.</summary>
    public Image? Picture;

    Sprite? ISpriteTarget.Sprite
    {
        get => _shown;
        set
        {
            _shown = value;
            // The interface picture of the same file: loaded once per path, so the frames cost nothing after the first rage.
            if (Picture is not null && value?.ResourcePath is { } path)
                Picture.Sprite = UISprite.Load(path);
        }
    }

    /// <summary>An event of the overlay's animation.</summary>
    public void OnLunaFire(string msg) => Rage?.OnLunaFire(msg);
}
