using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Singletons;

// Singleton types for the tests. Factories are found by name in no namespace, so these live in none either.

/// <summary>A service without a factory of its own; records its callbacks.</summary>
public sealed class PlainService : SingletonComponent<PlainService>
{
    public static int AwakeCount;
    public static int DestroyedCount;
    public static PlainService? SeenInAwake;

    public static void ResetRecords()
    {
        AwakeCount = 0;
        DestroyedCount = 0;
        SeenInAwake = null;
    }

    protected override void OnAwake()
    {
        AwakeCount++;
        SeenInAwake = Instance;
    }

    protected override void OnDestroyed() => DestroyedCount++;
}

/// <summary>A service that keeps itself across scene loads, as the game's services do.</summary>
public sealed class KeptService : SingletonComponent<KeptService>
{
    public static int AwakeCount;
    public static readonly List<KeptService> Made = new();

    public KeptService() => Made.Add(this);

    public int State { get; set; }

    public static void ResetRecords()
    {
        AwakeCount = 0;
        Made.Clear();
    }

    protected override void OnAwake()
    {
        AwakeCount++;
        SceneManager.KeepAcrossLoads(Entity);
    }
}

/// <summary>Made from the template Templates/PreparedService.</summary>
public sealed class PreparedService : SingletonComponent<PreparedService>
{
}

public sealed class PreparedServiceFactory : PreparedSingletonComponentFactory
{
}

/// <summary>Made from a template in a folder of its own factory's choosing.</summary>
public sealed class FolderService : SingletonComponent<FolderService>
{
}

public sealed class FolderServiceFactory : PreparedSingletonComponentFactory
{
    protected override string Directory() => "Templates/UI";
}

/// <summary>An intermediate generic base whose factory serves every type derived from it.</summary>
public abstract class TableManagerBase<T> : SingletonComponent<T> where T : TableManagerBase<T>, new()
{
}

public sealed class TableManagerBaseFactory : ISingletonComponentFactory
{
    public T Create<T>() where T : Component, new() => Entity.Create<T>("made by TableManagerBaseFactory");
}

public sealed class ItemTableManager : TableManagerBase<ItemTableManager>
{
}

/// <summary>A type that carries a factory's name without being one.</summary>
public sealed class MisnamedService : SingletonComponent<MisnamedService>
{
}

public sealed class MisnamedServiceFactory
{
}
