using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Upgradable;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// A character's information: name, description, standing portrait, and its figure walking right for 3 s and
/// standing for 2 s, over and over, until the popup is closed.
/// </summary>
public sealed class UI_CharacterInfoPopup : Component
{
    public const float WalkSeconds = 3f;
    public const float StandSeconds = 2f;

    /// <summary>Character id to its place in the shared list of standing portraits.</summary>
    public static readonly IReadOnlyDictionary<int, int> convOldCharAbilityIdToNewCharIndex = new Dictionary<int, int>
    {
        [91] = 18, [92] = 19, [93] = 2, [94] = 20, [95] = 21, [96] = 22, [97] = 3, [98] = 23, [99] = 24,
        [100] = 25, [101] = 26, [106] = 8, [109] = 5, [112] = 7, [113] = 6,
    };

    public Image? Standing;
    public Image? IngameCharacter;
    public ImageSpriteAnimator? CharacterAnimator;
    // The label keeps the popup's field name; the component's own name stays reachable through the base type.
    public new Label? Name;
    public Label? Description;

    private TaskHandle? _loop;

    public void Set(UpgradableCharacter data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Entity.SetActive(true);
        if (Name.IsAlive())
            Name.Text = TextTranslation.TryTranslation(data.Name);
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation(data.Description);
        if (CharacterAnimator.IsAlive())
            CharacterAnimator.SetController(Assets.Load<AnimatorController>(CharacterDataManager.Instance.GetInfo(data.Id)?.AnimationResourcePath));
        StopTask(_loop);
        _loop = StartTask(AnimationLoop());
        if (Standing.IsAlive())
        {
            ISpriteSource? portrait = GetStandingPortrait(data.Id);
            Standing.Sprite = portrait;
            // A character without a portrait shows none rather than an empty frame.
            Standing.Enabled = portrait is not null;
        }
    }

    /// <summary>The character's standing portrait; none for a character the list has no place for.</summary>
    public static ISpriteSource? GetStandingPortrait(int characterId)
    {
        if (!convOldCharAbilityIdToNewCharIndex.TryGetValue(characterId, out int index))
            return null;
        ISpriteSource?[] portraits = UIResource.Instance.StandingPortrait;
        return index >= 0 && index < portraits.Length ? portraits[index] : null;
    }

    public void OnClose()
    {
        StopTask(_loop);
        _loop = null;
        Entity.SetActive(false);
    }

    private IEnumerator AnimationLoop()
    {
        while (true)
        {
            CharacterAnimator?.SetInteger("dir", 6);
            yield return new WaitForSeconds(WalkSeconds);
            CharacterAnimator?.SetInteger("dir", 5);
            yield return new WaitForSeconds(StandSeconds);
        }
    }
}
