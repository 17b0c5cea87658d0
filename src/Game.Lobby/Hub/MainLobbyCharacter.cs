using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// Hands the account's characters to the walker slots below it: the slots are shuffled anew at every visit, and
/// the characters earliest in the account record walk; spare slots stay as the scene has them.
/// </summary>
public sealed class MainLobbyCharacter : Component
{
    /// <summary>The pause before a walk, in seconds (minimum, maximum).</summary>
    public Vector2 DelayRange { get; set; } = new(1f, 3f);

    /// <summary>The walking speed in field units a second.</summary>
    public Vector2 MoveSpeedRange { get; set; } = new(0.4f, 0.9f);

    /// <summary>The length of a walk in seconds.</summary>
    public Vector2 MoveTimeRange { get; set; } = new(1f, 2.5f);

    /// <summary>Makes the generator of one shuffle; every call makes a fresh one unless a test fixes it.</summary>
    public Func<Random> NewRandom { get; set; } = static () => new Random();

    protected override void Start() => SetCharacters();

    public void SetCharacters()
    {
        var slots = new List<MainLobbyCharacterAgent>();
        Entity.GetComponentsInChildren(slots, includeInactive: true);
        if (slots.Count == 0)
            return;
        Random random = NewRandom();
        var keyed = new List<(int Key, MainLobbyCharacterAgent Slot)>(slots.Count);
        foreach (MainLobbyCharacterAgent slot in slots)
            keyed.Add((random.Next(), slot));
        keyed.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        List<CharacterData> owned = CharacterDataManager.Instance.Get();
        for (int i = 0; i < keyed.Count && i < owned.Count; i++)
        {
            keyed[i].Slot.SetAgent(owned[i].Id, DelayRange.X, DelayRange.Y, MoveSpeedRange.X, MoveSpeedRange.Y,
                MoveTimeRange.X, MoveTimeRange.Y);
        }
    }
}
