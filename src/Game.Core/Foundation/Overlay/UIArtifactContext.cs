using GameData;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// What an artifact slot shows of one artifact: which it is, its grade and shard count, and whether it is locked,
/// equipped and usable. Lobby, reward and run screens all describe an artifact with one of these; the upgrade
/// display compares two, before and after. <see cref="Empty"/> and <see cref="Lock"/> are shared and never
/// changed: a caller that needs another value makes a new context.
/// </summary>
public sealed class UIArtifactContext
{
    /// <summary>No artifact, usable: an empty slot.</summary>
    public static readonly UIArtifactContext Empty = new() { Enabled = true };

    /// <summary>No artifact, locked: a slot still closed by a content unlock.</summary>
    public static readonly UIArtifactContext Lock = new() { Locked = true };

    public UIArtifactContext()
    {
    }

    /// <summary>An owned (or, without <paramref name="data"/>, unowned) artifact: grade and shards from the record.</summary>
    public UIArtifactContext(int id, ArtifactData? data, bool equipped)
    {
        Id = id;
        Grade = data?.Grade ?? 0;
        Count = data?.Count ?? 0;
        Equipped = equipped;
        Enabled = true;
    }

    public UIArtifactContext(int id, int grade, int count, bool enabled, bool equipped, bool locked)
    {
        Id = id;
        Grade = grade;
        Count = count;
        Enabled = enabled;
        Equipped = equipped;
        Locked = locked;
    }

    /// <summary>The artifact id (a row of the artifact table); 0 for none.</summary>
    public int Id { get; set; }

    /// <summary>The grade described; 0 for an artifact the account does not own.</summary>
    public int Grade { get; set; }

    /// <summary>Shards counted toward the next grade.</summary>
    public int Count { get; set; }

    public bool Locked { get; set; }

    public bool Equipped { get; set; }

    /// <summary>Whether the artifact can be acted on: false for catalogue entries not owned and for locked ones.</summary>
    public bool Enabled { get; set; }

    /// <summary>A catalogue entry the account does not own.</summary>
    public static UIArtifactContext NewDisabled(int artifactId) => new(artifactId, 0, 0, enabled: false, equipped: false, locked: false);

    /// <summary>An artifact still locked by its content unlock.</summary>
    public static UIArtifactContext NewLock(int artifactId) => new(artifactId, 0, 0, enabled: false, equipped: false, locked: true);

    /// <summary>The same context with another shard count.</summary>
    public UIArtifactContext Clone(int newCount) => new(Id, Grade, newCount, Enabled, Equipped, Locked);
}
