using System.Collections;
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Pickups;

/// <summary>
/// The pickup spawner of a run: two endless routines place the common "A" pickups and the rarer "B" ones (boxes,
/// the one obelisk) around the character, enemies may drop an "A" pickup where they fell, the live pickups are kept
/// in two capped lists, and an "A" kind stops being placed once the run has collected its allowed number. Also the
/// gain texts of coins, gems and potions, which pop up and fade. The routines run as tasks of the run controller;
/// the two live lists are its process-wide statics.
/// </summary>
public sealed class BattlePickups
{
    public const int MaxLiveItemsA = 150;
    public const int MaxLiveItemsB = 15;
    public const float CreateRandomItemCooldown = 2f;

    // The gain texts' tasks on the controller, under the names they have always run by.
    private const string CoinGainTask = "Play_ItemCellObtain";
    private const string GemGainTask = "Play_ItemGemObtain";
    private const string PotionGainTask = "Play_ItemExpPotionObtain";

    // Names of pickups by id, made once, so placing one allocates nothing.
    private static readonly Dictionary<int, string> s_itemNames = new();

    private readonly C_Battle_Manager _manager;
    private readonly WaitForSeconds _waitGainShown = new(0.5f);
    private Tween _cellFade, _gemFade, _potionFade;
    private List<ItemInGame> _rareKinds = new();
    private readonly List<ItemInGame> _withoutObelisk = new();

    public BattlePickups(C_Battle_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
    }

    /// <summary>The one obelisk on the field, or null.</summary>
    public Entity? Obelisk { get; private set; }

    /// <summary>The "A" records that may still be placed in this run.</summary>
    public List<ItemInGame> CommonKinds { get; private set; } = new();

    /// <summary>Every live pickup, in no order, for the collector's pass; each knows its place in it.</summary>
    public List<C_Battle_Item> LivePickups { get; } = new();

    /// <summary>The caps of the two live lists; a benchmark lifts them.</summary>
    public int LiveCapA { get; set; } = MaxLiveItemsA;

    public int LiveCapB { get; set; } = MaxLiveItemsB;

    /// <summary>Seconds of play until an enemy may drop a pickup again.</summary>
    public float DropCooldownRemain { get; set; }

    public ItemPoolManager? PoolManager { get; set; }

    /// <summary>The field's container of every pickup.</summary>
    public Entity? FieldItem { get; set; }

    // ---- gain texts (set by the battle scene) ----
    public Label? CoinText { get; set; }
    public Label? GemText { get; set; }
    public Label? PotionText { get; set; }
    public CanvasGroup? CoinGroup { get; set; }
    public CanvasGroup? GemGroup { get; set; }
    public CanvasGroup? PotionGroup { get; set; }

    /// <summary>The pickup name of an id: the id in decimal.</summary>
    public static string ItemName(int itemId)
    {
        if (!s_itemNames.TryGetValue(itemId, out string? name))
            s_itemNames[itemId] = name = itemId.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>A frame of play runs the enemies' drop cooldown down.</summary>
    public void RunDownDropCooldown(float seconds)
    {
        if (DropCooldownRemain > 0f)
            DropCooldownRemain -= seconds;
    }

    // ---- the two routines ----

    /// <summary>The "A" routine: a weighted-random pickup around the character every item delay, for as long as the task runs.</summary>
    public IEnumerator PlaceCommonPickups()
    {
        CommonKinds = AbilityManager.Instance.GetInGameItems("A");
        for (int i = CommonKinds.Count - 1; i >= 0; i--)
        {
            if (ReachedMax(CommonKinds[i]))
                CommonKinds.RemoveAt(i);
        }
        FillItemPool(CommonKinds, LiveCapA);
        var wait = new WaitForSeconds(_manager.ItemCreateDelay);
        while (true)
        {
            if (_manager.ItemCreateDelay > 0f)
                yield return wait;
            else
                yield return null;
            Vector2 at = RandomItemPosition();
            CreateRandomItem(at.X, at.Y);
        }
    }

    /// <summary>The "B" routine: a box or the obelisk around the character every artifact delay, for as long as the task runs.</summary>
    public IEnumerator PlaceRarePickups()
    {
        _rareKinds = AbilityManager.Instance.GetInGameItems("B");
        _withoutObelisk.EnsureCapacity(_rareKinds.Count);
        FillItemPool(_rareKinds, LiveCapB);
        var wait = new WaitForSeconds(_manager.ArtifactCreateDelay);
        while (true)
        {
            if (_manager.ArtifactCreateDelay > 0f)
                yield return wait;
            else
                yield return null;
            PlaceArtifactItem();
        }
    }

    /// <summary>
    /// Makes the pickups of the routine's kinds at the start of play: each kind as many as its share of the drawing
    /// weight gives it of the live cap, half as many again and a few more, so the pool does not grow in the middle
    /// of a fight (a kind that still runs out makes one then). A lifted cap is not filled.
    /// </summary>
    private void FillItemPool(List<ItemInGame> records, int cap)
    {
        if (cap <= 0 || cap > MaxLiveItemsA)
            return;
        // The live lists at their caps, the run's log of collected pickups long enough for a long run, the counts
        // by kind with room for these kinds.
        C_Battle_Manager.List_Item_Apply.EnsureCapacity(LiveCapA + 1);
        C_Battle_Manager.List_ItemArtifact_Apply.EnsureCapacity(LiveCapB + 1);
        LivePickups.EnsureCapacity(LiveCapA + LiveCapB + 2 * PooledPickupsSpare);
        Z_Database.Analytics_ItemGainAll.EnsureCapacity(CollectedLogRoom);
        Z_Database.ItemGainAll.EnsureCapacity(Z_Database.ItemGainAll.Count + records.Count);
        if (PoolManager is not { } itemPool)
            return;
        float weights = 0f;
        foreach (ItemInGame record in records)
            weights += Math.Max(record.Weight, 0);
        if (weights <= 0f)
            return;
        foreach (ItemInGame record in records)
            itemPool.Prewarm(record.Id, (int)MathF.Ceiling(cap * Math.Max(record.Weight, 0) / weights * 1.5f) + PooledPickupsSpare, FieldItem?.Transform);
    }

    /// <summary>Pickups made for each kind beyond its share of the cap.</summary>
    private const int PooledPickupsSpare = 4;

    /// <summary>Room in the collected log made at the start: about an hour of pickups at one a second.</summary>
    private const int CollectedLogRoom = 4096;

    /// <summary>One step of the "B" routine: a box or the obelisk somewhere around the character.</summary>
    public void PlaceArtifactItem()
    {
        Vector2 character = CharacterPosition();
        int u1 = _manager.Random.Range(1, 101), u2 = _manager.Random.Range(1, 101), u3 = _manager.Random.Range(1, 101);
        Vector2 at = PositionFrom(character, u1, u2, u3, 0.8f, 8f);
        ItemInGame? record = SelectItemInGame(_rareKinds);
        if (record is null)
            return;
        if (HasEffect(record, ItemRewardType.Enumeration.Obelisk))
        {
            if (C_Battle_Manager.List_AbilityFunction_ApplyID.Count == 0)
            {
                record = SelectItemInGame(ItemsWithoutObelisk());
            }
            else if (C_Battle_Manager.ObeliskStayNum > 0)
            {
                C_Battle_Manager.ObeliskStayNum--;
                record = SelectItemInGame(ItemsWithoutObelisk());
            }
            else
            {
                C_Battle_Manager.ObeliskStayNum = 2;
                // Close to the character this time: a new branch roll, the same signs.
                at = PositionFrom(character, u1, u2, _manager.Random.Range(1, 101), 0.8f, 1.2f);
            }
        }
        if (record is not null)
            Create_ItemArtifact_Internal(at.X, at.Y, record.Id);
    }

    // The "B" kinds but the obelisk, in a list kept for the run.
    private List<ItemInGame> ItemsWithoutObelisk()
    {
        List<ItemInGame> kept = _withoutObelisk;
        kept.Clear();
        foreach (ItemInGame record in _rareKinds)
        {
            if (!HasEffect(record, ItemRewardType.Enumeration.Obelisk))
                kept.Add(record);
        }
        return kept;
    }

    // ---- placing ----

    /// <summary>Places a weighted-random "A" pickup at the world point; nothing when no kind is left.</summary>
    public void CreateRandomItem(float x, float y)
    {
        ItemInGame? record = SelectInGameItemA();
        if (record is not null)
            Create_Item_Internal(x, y, record.Id);
    }

    /// <summary>An enemy drop: at most one every <see cref="CreateRandomItemCooldown"/> seconds of play.</summary>
    public void CreateRandomItemWithCooltime(float x, float y)
    {
        if (DropCooldownRemain > 0f)
            return;
        DropCooldownRemain = CreateRandomItemCooldown;
        CreateRandomItem(x, y);
    }

    /// <summary>
    /// Places one "A" pickup of the id at the world point. At the cap the oldest pickup that is not being
    /// collected leaves: one mid-collection must finish its closing, or the collected list and the counts would
    /// disagree.
    /// </summary>
    public void Create_Item_Internal(float x, float y, int itemId)
    {
        if (C_Battle_Manager.List_Item_Apply.Count >= LiveCapA)
        {
            for (int i = 0; i < C_Battle_Manager.List_Item_Apply.Count; i++)
            {
                C_Battle_Item? oldest = C_Battle_Manager.List_Item_Apply[i].GetComponent<C_Battle_Item>();
                if (oldest is not null && !oldest.used)
                {
                    RemoveItemPool(oldest);
                    break;
                }
            }
        }
        C_Battle_Item? item = PoolManager?.GetEntityFromPool(itemId);
        if (item is null)
            return;
        C_Battle_Manager.List_Item_Apply.Add(item.Entity);
        item.HeldIn = C_Battle_Manager.PickupList.A;
        Place(item, new Vector3(x, y, 0f), world: true, itemId);
    }

    /// <summary>Places one "B" pickup of the id at the point within the field's container: the obelisk replaces the one on the field; a box beyond the cap replaces the oldest box.</summary>
    public void Create_ItemArtifact_Internal(float x, float y, int itemId)
    {
        ItemInGame? record = AbilityManager.Instance.GetInGameItem(itemId);
        if (record is null)
            return;
        C_Battle_Item? item;
        if (HasEffect(record, ItemRewardType.Enumeration.Obelisk))
        {
            if (Obelisk?.GetComponent<C_Battle_Item>() is { } old)
                ReturnToPool(old);
            Obelisk = null;
            item = PoolManager?.GetEntityFromPool(itemId);
            if (item is null)
                return;
            Obelisk = item.Entity;
            item.HeldIn = C_Battle_Manager.PickupList.Obelisk;
        }
        else
        {
            if (C_Battle_Manager.List_ItemArtifact_Apply.Count >= LiveCapB)
            {
                Entity oldest = C_Battle_Manager.List_ItemArtifact_Apply[0];
                C_Battle_Manager.List_ItemArtifact_Apply.RemoveAt(0);
                if (oldest.GetComponent<C_Battle_Item>() is { } box)
                    ReturnToPool(box);
            }
            item = PoolManager?.GetEntityFromPool(itemId);
            if (item is null)
                return;
            C_Battle_Manager.List_ItemArtifact_Apply.Add(item.Entity);
            item.HeldIn = C_Battle_Manager.PickupList.B;
        }
        Place(item, new Vector3(x, y, 0f), world: false, itemId);
    }

    private void Track(C_Battle_Item item)
    {
        if (item.LiveIndex >= 0)
            return;
        item.LiveIndex = LivePickups.Count;
        LivePickups.Add(item);
    }

    // Swapped out with the last one: the order of the pass does not matter.
    private void Untrack(C_Battle_Item item)
    {
        int index = item.LiveIndex;
        if (index < 0 || index >= LivePickups.Count || LivePickups[index] != item)
            return;
        C_Battle_Item last = LivePickups[^1];
        LivePickups[index] = last;
        last.LiveIndex = index;
        LivePickups.RemoveAt(LivePickups.Count - 1);
        item.LiveIndex = -1;
    }

    /// <summary>Takes a pickup off the field straight back to the pool (caps, used-up kinds, a replaced obelisk).</summary>
    private void ReturnToPool(C_Battle_Item item)
    {
        item.HeldIn = C_Battle_Manager.PickupList.None;
        Untrack(item);
        PoolManager?.ReturnObjectToPool(item);
    }

    private void Place(C_Battle_Item item, Vector3 position, bool world, int itemId)
    {
        Track(item);
        Transform t = item.Transform;
        if (FieldItem is not null && t.Parent != FieldItem.Transform)
            t.SetParent(FieldItem.Transform, keepWorldPosition: false);
        if (world)
            t.Position = position;
        else
            t.LocalPosition = position;
        item.Entity.Name = ItemName(itemId);
        item.Entity.SetActive(true);
    }

    /// <summary>Takes a pickup off the live "A" list and back to the pool.</summary>
    private void RemoveItemPool(C_Battle_Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        C_Battle_Manager.List_Item_Apply.Remove(item.Entity);
        ReturnToPool(item);
    }

    /// <summary>A collected pickup leaves whichever list or slot holds it.</summary>
    internal void ForgetPickup(C_Battle_Item item)
    {
        switch (item.HeldIn)
        {
            case C_Battle_Manager.PickupList.A:
                C_Battle_Manager.List_Item_Apply.Remove(item.Entity);
                break;
            case C_Battle_Manager.PickupList.B:
                C_Battle_Manager.List_ItemArtifact_Apply.Remove(item.Entity);
                break;
            case C_Battle_Manager.PickupList.Obelisk:
                if (Obelisk == item.Entity)
                    Obelisk = null;
                break;
        }
        item.HeldIn = C_Battle_Manager.PickupList.None;
        Untrack(item);
    }

    /// <summary>
    /// Every "A" kind whose collected count reached its <c>max</c> leaves the run: its live copies not being
    /// collected go back to the pool, and no routine or drop places it again.
    /// </summary>
    public void RemoveExceededInGameItemA()
    {
        for (int k = CommonKinds.Count - 1; k >= 0; k--)
        {
            ItemInGame record = CommonKinds[k];
            if (!ReachedMax(record))
                continue;
            for (int i = C_Battle_Manager.List_Item_Apply.Count - 1; i >= 0; i--)
            {
                C_Battle_Item? live = C_Battle_Manager.List_Item_Apply[i].GetComponent<C_Battle_Item>();
                if (live is not null && !live.used && live.ItemId == record.Id)
                    RemoveItemPool(live);
            }
            CommonKinds.RemoveAt(k);
        }
    }

    private static bool ReachedMax(ItemInGame record) => record.Max > 0 && Z_Database.ItemGainAll.GetValueOrDefault(record.Id) >= record.Max;

    // Index loops over the table's effect lists: a foreach over a repeated field makes an enumerator object.
    private static bool HasEffect(ItemInGame record, ItemRewardType.Enumeration kind)
    {
        for (int index = 0; index < record.ItemEffect.Count; index++)
        {
            ItemReward effect = record.ItemEffect[index];
            if (effect.RewardType == kind)
                return true;
        }
        return false;
    }

    // ---- draws ----

    public ItemInGame? SelectInGameItemA() => SelectItemInGame(CommonKinds);

    /// <summary>A record drawn by weight; uniformly when every weight is 0; none from an empty list.</summary>
    public ItemInGame? SelectItemInGame(List<ItemInGame> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        if (records.Count == 0)
            return null;
        int sum = 0;
        foreach (ItemInGame record in records)
            sum += Math.Max(0, record.Weight);
        if (sum > 0)
        {
            int r = _manager.Random.Range(0, sum);
            foreach (ItemInGame record in records)
            {
                r -= Math.Max(0, record.Weight);
                if (r < 0)
                    return record;
            }
        }
        return records[_manager.Random.Range(0, records.Count)];
    }

    /// <summary>Where the next "A" pickup goes: 0.75 to 7.5 half-screens left or right of the character, or above or below it.</summary>
    public Vector2 RandomItemPosition()
    {
        Vector2 character = CharacterPosition();
        int u1 = _manager.Random.Range(1, 101), u2 = _manager.Random.Range(1, 101), u3 = _manager.Random.Range(1, 101);
        return PositionFrom(character, u1, u2, u3, 0.75f, 7.5f);
    }

    private Vector2 PositionFrom(Vector2 character, int u1, int u2, int u3, float tMin, float tMax)
    {
        if (u3 >= 70)
        {
            float t = _manager.Random.Range(tMin, tMax);
            float x = character.X + (u1 < 50 ? 1f : -1f) * 5.35f * t;
            float y = _manager.Random.Range(character.Y - 7.65f, character.Y + 7.65f);
            return new Vector2(x, y);
        }
        float across = _manager.Random.Range(character.X - 5.35f, character.X + 5.35f);
        float tt = _manager.Random.Range(tMin, tMax);
        return new Vector2(across, character.Y + (u2 < 50 ? 1f : -1f) * 7.65f * tt);
    }

    private Vector2 CharacterPosition()
    {
        Vector3 local = _manager.Transform_UnitAlly?.LocalPosition ?? Vector3.Zero;
        return new Vector2(local.X, local.Y);
    }

    // ---- gains and their texts ----

    /// <summary>
    /// The coin factor M of pickups and reward points: 1.25 with the account's ad-free unlock, else 1. The older
    /// profile's two unlock flags are kept but raise nothing: its files are plain and editable, and the server
    /// credits what the run reports.
    /// </summary>
    public static float CoinFactor() => ContentUnlockManager.Instance.HasAdFree() ? 1.25f : 1f;

    /// <summary>
    /// The whole amount a Coin or Cash record gives now: floor(p1) up to but excluding floor(p2), from the first
    /// effect of that kind (a record that also heals keeps its coin range in its coin effect).
    /// </summary>
    private int RollAmount(ItemInGame record, ItemRewardType.Enumeration kind)
    {
        ArgumentNullException.ThrowIfNull(record);
        ItemReward? effect = null;
        for (int index = 0; index < record.ItemEffect.Count; index++)
        {
            ItemReward candidate = record.ItemEffect[index];
            if (candidate.RewardType == kind)
            {
                effect = candidate;
                break;
            }
        }
        effect ??= record.ItemEffect.Count > 0 ? record.ItemEffect[0] : null;
        if (effect is null)
            return 0;
        int low = (int)Math.Floor(effect.RewardParameter1);
        int high = (int)Math.Floor(effect.RewardParameter2);
        return high > low ? _manager.Random.Range(low, high) : low;
    }

    public void ItemCellObtain(ItemInGame record)
    {
        float rate = MathF.Floor((100f + _manager.BounsPointRate + Z_Database.AllyUnitVar_PointBonusRatio) * CoinFactor());
        int amount = (int)MathF.Floor(rate / 100f * RollAmount(record, ItemRewardType.Enumeration.Coin));
        _manager.StopTask(CoinGainTask);
        _manager.StartTask(CoinGain(amount), CoinGainTask);
    }

    public void ItemGemObtain(ItemInGame record)
    {
        int amount = RollAmount(record, ItemRewardType.Enumeration.Cash);
        _manager.StopTask(GemGainTask);
        _manager.StartTask(GemGain(amount), GemGainTask);
    }

    public void ItemExpPotionObtain(ItemInGame record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _manager.StopTask(PotionGainTask);
        _manager.StartTask(PotionGain(1), PotionGainTask);
    }

    private IEnumerator CoinGain(int amount)
    {
        _manager.Reward_ItemCellPoint += amount;
        return ShowGain(CoinText, CoinGroup, "${itemIngame.gold.acquired}", amount, ref _cellFade);
    }

    private IEnumerator GemGain(int amount)
    {
        _manager.Reward_ItemGemPoint += amount;
        return ShowGain(GemText, GemGroup, "${itemIngame.gem.acquired}", amount, ref _gemFade);
    }

    private IEnumerator PotionGain(int amount)
    {
        _manager.Reward_ItemExpPotionPoint += amount;
        return ShowGain(PotionText, PotionGroup, "${itemIngame.expPotion.acquired}", amount, ref _potionFade);
    }

    // The text shows at once, stays half a second of play and fades over 0.8 s; a new gain restarts it.
    private IEnumerator ShowGain(Label? text, CanvasGroup? group, string key, int amount, ref Tween fade)
    {
        if (text is not null)
            text.Text = TextTranslation.TryTranslation(key, amount);
        fade.Kill();
        if (group is not null)
            group.Alpha = 1f;
        return FadeGainLater(group, key);
    }

    private IEnumerator FadeGainLater(CanvasGroup? group, string key)
    {
        yield return _waitGainShown;
        if (group is null)
            yield break;
        Tween fade = group.Fade(0f, 0.8f);
        switch (key)
        {
            case "${itemIngame.gold.acquired}":
                _cellFade = fade;
                break;
            case "${itemIngame.gem.acquired}":
                _gemFade = fade;
                break;
            default:
                _potionFade = fade;
                break;
        }
    }
}
