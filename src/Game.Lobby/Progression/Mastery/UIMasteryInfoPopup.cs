/*
 * Shows one mastery node's details, taking the level from the cell and the texts, picture and
 * effects from the mastery tables. Refresh fills the labels, then gathers the effect keys and
 * passes them to FillSliders, which reuses the sliders under StatsParent and makes more when they
 * run out. Refresh does not show the popup; the caller activates it afterwards.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Mastery;
using Ondravel.Game.Core.StatWidgets;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>A mastery node's small information popup: name, level, description, flavour text and a slider per effect.</summary>
public sealed class UIMasteryInfoPopup : Component
{
    public Label? MasteryName;
    public Label? Grade;
    public Label? Description;
    public Label? FlavorText;
    public Image? Thumbnail;
    public Entity? FlavorTextParent;
    public RectTransform? StatsParent;
    public UIMiniStatSlider? StatSource;

    /// <summary>Makes another slider under the parent (the template's copy).</summary>
    public Func<RectTransform, UIMiniStatSlider>? MakeSlider;

    private readonly List<UIMiniStatSlider> _sliders = new();

    /// <summary>
    /// Stays at its earlier value when FillSliders returns early for want of a template or parent.
    /// </summary>
    public int ShownSliders { get; private set; }

    public void Refresh(UIMasteryCell data)
    {
        ArgumentNullException.ThrowIfNull(data);
        MasteryManager tables = MasteryManager.Instance;
        MasteryGeneral? row = tables.GetMastery(data.Id);
        // This is the cell's local level, so the popup also reflects levels raised but not yet
        // saved.
        int level = data.Level;
        if (MasteryName.IsAlive())
            MasteryName.Text = TextTranslation.TryTranslation(row?.MasteryName ?? "");
        if (Grade.IsAlive())
            Grade.Text = TextTranslation.TryTranslation("${mastery.level}", level);
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = GameSprite.Load(row?.MasteryResourcePath);
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation(row?.MasteryDescription ?? "");
        string flavor = string.IsNullOrEmpty(row?.MasteryFlavorText) ? "" : TextTranslation.TryTranslation(row.MasteryFlavorText);
        if (FlavorText.IsAlive())
            FlavorText.Text = flavor;
        if (FlavorTextParent.IsAlive())
            FlavorTextParent.SetActive(flavor.Length > 0);

        List<Reward> accumulated = tables.GetAccumulatedEffectIngame(data.Id, level);
        List<Reward> next = tables.GetEffectIngame(data.Id, level + 1);
        // Keys are collected from both lists, so an effect that only begins at the next level can
        // have a slider too.
        List<string> keys = AbilityEffectExtension.CollectKeys(accumulated, next).ToList();
        FillSliders(keys, accumulated, next, level, data.MaxLevel, row);
    }

    private void FillSliders(List<string> keys, List<Reward> accumulated, List<Reward> next, int level, int maxLevel, MasteryGeneral? row)
    {
        if (!StatSource.IsAlive() || !StatsParent.IsAlive())
            return;
        StatSource.Entity.SetActive(true);
        _sliders.Clear();
        // Inactive sliders must be included: those hidden for an earlier node would otherwise be
        // missed and new ones made at each refresh.
        StatsParent.Entity.GetComponentsInChildren(_sliders, includeInactive: true);
        for (int i = 0; i < keys.Count; i++)
        {
            UIMiniStatSlider slider;
            // A new slider is appended at index i, so list and keys stay in step. With one slider
            // and three keys, the first is reused and two are made.
            if (i < _sliders.Count)
                slider = _sliders[i];
            else if (MakeSlider is not null)
                _sliders.Add(slider = MakeSlider(StatsParent));
            else
                break;
            slider.Entity.SetActive(true);
            string key = keys[i];
            slider.Set(row ?? new MasteryGeneral(), accumulated.Where(r => r.RewardParameter1 == key).ToList(), next.Where(r => r.RewardParameter1 == key).ToList(),
                level, maxLevel);
        }
        // Hides what a node with more effects left behind: after three keys, a node with one hides
        // indexes 1 and 2.
        for (int i = keys.Count; i < _sliders.Count; i++)
            _sliders[i].Entity.SetActive(false);
        // Without MakeSlider the loop stops early, so three keys on one slider count as 1.
        ShownSliders = Math.Min(keys.Count, _sliders.Count);
        // The template is the first slider; hidden only when no effect uses it.
        if (keys.Count == 0)
            StatSource.Entity.SetActive(false);
    }
}
