using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The character collection page: one plate per collection bonus of the table, refreshed each time the page
/// opens. Plates are reused in order and new ones made only when the table has more bonuses than plates.
/// </summary>
public sealed class UIPPageCharacterBuff : Component
{
    public RectTransform? ParentPlateCharacterBuff;

    /// <summary>Builds another plate under the given parent (the plate template's copy).</summary>
    public Func<RectTransform, UIPPlateCharacterBuff>? PlateSource;

    private readonly List<UIPPlateCharacterBuff> _plates = new();
    private readonly Queue<UIPPlateCharacterBuff> _pool = new();

    /// <summary>How many plates were ever made, for the check that a reopening makes none.</summary>
    public int PlatesMade { get; private set; }

    /// <summary>The plates of the last refresh, in table order.</summary>
    public IReadOnlyList<UIPPlateCharacterBuff> Plates => _plates;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        Queue<UIPPlateCharacterBuff> queue = GetPlatePool();
        _plates.Clear();
        foreach (CharacterPossesedEffect effect in GetBuffs())
        {
            UIPPlateCharacterBuff? plate = GetPlate(queue);
            if (plate is null)
                break;
            plate.Entity.SetActive(true);
            plate.Refresh(effect);
            _plates.Add(plate);
        }
        while (queue.Count > 0)
            queue.Dequeue().Entity.SetActive(false);
    }

    public static List<CharacterPossesedEffect> GetBuffs() => CharacterDataManager.Instance.GetCharacterPossesedEffects();

    public Queue<UIPPlateCharacterBuff> GetPlatePool()
    {
        _pool.Clear();
        if (!ParentPlateCharacterBuff.IsAlive())
            return _pool;
        var found = new List<UIPPlateCharacterBuff>();
        ParentPlateCharacterBuff.Entity.GetComponentsInChildren(found, includeInactive: true);
        foreach (UIPPlateCharacterBuff plate in found)
            _pool.Enqueue(plate);
        return _pool;
    }

    public UIPPlateCharacterBuff? GetPlate(Queue<UIPPlateCharacterBuff> queue)
    {
        if (queue.Count > 0)
            return queue.Dequeue();
        if (PlateSource is null || !ParentPlateCharacterBuff.IsAlive())
            return null;
        PlatesMade++;
        return PlateSource(ParentPlateCharacterBuff);
    }
}
