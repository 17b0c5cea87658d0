using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// One collection bonus: its name and description, the portraits of its characters, and a line per effect of each
/// tier. A tier is reached when enough of the set are owned and the lowest level among the owned members is at
/// least the tier's character level.
/// </summary>
public sealed class UIPPlateCharacterBuff : Component
{
    public Label? BuffName;
    public Label? BuffDesc;
    public UIPCharacterPortraitBuff?[] Portraits = [];
    public RectTransform? ParentStat;

    /// <summary>Builds another effect line under the given parent (the line template's copy).</summary>
    public Func<RectTransform, UIPPieceBuffStat>? StatSource;

    private readonly List<UIPPieceBuffStat> _lines = new();
    private readonly Queue<UIPPieceBuffStat> _linePool = new();

    /// <summary>The effect lines of the last refresh, in tier order.</summary>
    public IReadOnlyList<UIPPieceBuffStat> Lines => _lines;

    /// <summary>The tier level of the last refresh: the lowest level among the owned members, 0 when too few are owned.</summary>
    public int TierLevel { get; private set; }

    public void Refresh(CharacterPossesedEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (BuffName.IsAlive())
            BuffName.Text = TextTranslation.TryTranslation(effect.Name);
        if (BuffDesc.IsAlive())
            BuffDesc.Text = TextTranslation.TryTranslation(effect.Description);
        SetPortraits(effect);
        SetStats(effect);
    }

    public void SetPortraits(CharacterPossesedEffect effect)
    {
        int next = 0;
        foreach (int id in Members(effect))
        {
            if (id <= 0 || next >= Portraits.Length)
                continue;
            CharacterGeneral? data = CharacterDataManager.Instance.GetInfo(id);
            if (data is null)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "characterId={0} doesn't have CharacterGeneral", id));
                continue;
            }
            UIPCharacterPortraitBuff? portrait = Portraits[next++];
            if (portrait.IsAlive())
            {
                portrait.Entity.SetActive(true);
                portrait.Refresh(data);
            }
        }
        for (; next < Portraits.Length; next++)
        {
            if (Portraits[next].IsAlive())
                Portraits[next]!.Entity.SetActive(false);
        }
    }

    public void SetStats(CharacterPossesedEffect effect)
    {
        TierLevel = GetTierLevel(effect);
        Queue<UIPPieceBuffStat> pool = GetStatPool();
        _lines.Clear();
        foreach (Effects benefit in CharacterDataManager.Instance.GetCharacterPossesedBenefits(effect))
            SetStats(benefit, pool, TierLevel);
        while (pool.Count > 0)
            pool.Dequeue().Entity.SetActive(false);
    }

    /// <summary>The lines of one tier: reached when its character level is at most <paramref name="characterLevel"/>.</summary>
    public void SetStats(Effects benefit, Queue<UIPPieceBuffStat> pool, int characterLevel)
    {
        foreach (Reward reward in benefit.Effects_)
        {
            UIPPieceBuffStat? line = GetStat(pool);
            if (line is null)
                return;
            SetStat(line, reward, benefit, benefit.CharacterLevel <= characterLevel);
            line.Entity.SetActive(true);
            _lines.Add(line);
        }
    }

    public static void SetStat(UIPPieceBuffStat uiStat, Reward reward, Effects benefit, bool isEnabled) =>
        uiStat.Refresh(reward, benefit.CharacterLevel, isEnabled);

    /// <summary>The lowest level among the owned members when at least the bonus's count are owned, else 0.</summary>
    public static int GetTierLevel(CharacterPossesedEffect effect)
    {
        var set = new HashSet<int>();
        foreach (int id in Members(effect))
        {
            if (id > 0)
                set.Add(id);
        }
        int owned = 0, lowest = int.MaxValue;
        var counted = new HashSet<int>();
        if (AccountManager.CurrentUser is { } account)
        {
            foreach (CharacterData character in account.GetCharacterData())
            {
                // A record the account holds twice counts once, as a member of the set.
                if (!set.Contains(character.Id) || !counted.Add(character.Id))
                    continue;
                owned++;
                lowest = Math.Min(lowest, character.Level);
            }
        }
        return owned >= effect.CharacterCount && owned > 0 ? lowest : 0;
    }

    public Queue<UIPPieceBuffStat> GetStatPool()
    {
        _linePool.Clear();
        if (!ParentStat.IsAlive())
            return _linePool;
        var found = new List<UIPPieceBuffStat>();
        ParentStat.Entity.GetComponentsInChildren(found, includeInactive: true);
        foreach (UIPPieceBuffStat line in found)
            _linePool.Enqueue(line);
        return _linePool;
    }

    public UIPPieceBuffStat? GetStat(Queue<UIPPieceBuffStat> pool)
    {
        if (pool.Count > 0)
            return pool.Dequeue();
        return StatSource is not null && ParentStat.IsAlive() ? StatSource(ParentStat) : null;
    }

    private static int[] Members(CharacterPossesedEffect effect) =>
        [effect.CharacterIdA, effect.CharacterIdB, effect.CharacterIdC, effect.CharacterIdD];
}
