using Ondravel.Engine.Logging;

namespace Ondravel.Engine;

/// <summary>
/// Scenes by name. The game registers a builder per scene name; loading runs the builder into a new scene whose
/// entities awake only after the builder has returned (so every Awake sees the whole scene), in hierarchy order.
/// <para>Single load order: build the new scene; destroy the open scenes' entities (OnDisable, OnDestroy) and raise
/// <see cref="SceneUnloaded"/> for each; awake and enable the new scene; make it active and raise
/// <see cref="ActiveSceneChanged"/>; raise <see cref="SceneLoaded"/>. Start follows in the next start phase.
/// An additive load skips the unloading and makes the new scene active only when no other is.</para>
/// <para><see cref="Load"/> does it all at once. <see cref="LoadAsync"/> and <see cref="UnloadAsync(Scene)"/> run in the
/// scene phase of the next frames, one step per frame: a load builds the scene in the first step (progress 0.9) and
/// replaces and activates in the second; an unload takes one step.</para>
/// <para>Entities kept across loads live in a scene of their own that no load closes; lookups search it after the
/// open scenes. An unknown scene name is logged and nothing changes.</para>
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "KeptAcrossLoads";
    public const string StartSceneName = "Untitled";

    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> s_open = new();
    private static readonly Queue<SceneOperation> s_operations = new();
    private static Scene s_persistent = null!;
    private static Scene s_active = null!;
    private static Scene? s_building;

    static SceneManager() => ResetState();

    /// <summary>(previous, next) after the active scene changed.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>After a scene was loaded and its entities awoke.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>After a scene was closed and its entities destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new entities go to.</summary>
    public static Scene ActiveScene => s_active;

    public static Scene PersistentScene => s_persistent;

    /// <summary>The number of open scenes, not counting the one of entities kept across loads.</summary>
    public static int SceneCount => s_open.Count;

    public static Scene GetSceneAt(int index) => s_open[index];

    /// <summary>The first open scene of that name, or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene scene in s_open)
        {
            if (scene.Name == name)
                return scene;
        }
        return null;
    }

    /// <summary>Registers (or replaces) the builder of a scene name.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public static bool IsRegistered(string name) => name is not null && s_builders.ContainsKey(name);

    /// <summary>Loads a scene at once; null when the name is unknown or the builder failed (logged; nothing changed).</summary>
    public static Scene? Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CanLoad(name, out Action<Scene>? builder))
            return null;
        Scene? scene = Build(name, builder);
        if (scene is null)
            return null;
        Open(scene, mode);
        return scene;
    }

    /// <summary>Loads a scene over the next two frames; a refused load is returned already done and failed.</summary>
    public static SceneOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = new SceneOperation(name ?? "", true, mode);
        if (!CanLoad(name, out Action<Scene>? builder))
        {
            operation.Finish(false);
            return operation;
        }
        operation.Builder = builder;
        s_operations.Enqueue(operation);
        return operation;
    }

    /// <summary>Closes an open scene in the next frame's scene phase. The last open scene cannot be closed.</summary>
    public static SceneOperation UnloadAsync(Scene scene)
    {
        var operation = new SceneOperation(scene.Name, false, LoadSceneMode.Additive) { Scene = scene };
        if (scene.IsPersistent || !s_open.Contains(scene))
        {
            Log.Error("Scene \"" + scene.Name + "\" cannot be unloaded: it is not an open scene.");
            operation.Finish(false);
            return operation;
        }
        s_operations.Enqueue(operation);
        return operation;
    }

    public static SceneOperation UnloadAsync(string name)
    {
        Scene? scene = GetSceneByName(name);
        if (scene is not null)
            return UnloadAsync(scene);
        Log.Error("Scene \"" + name + "\" cannot be unloaded: no open scene has that name.");
        var operation = new SceneOperation(name ?? "", false, LoadSceneMode.Additive);
        operation.Finish(false);
        return operation;
    }

    /// <summary>Makes an open scene the one new entities go to.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene.IsPersistent || !s_open.Contains(scene))
        {
            Log.Error("Scene \"" + scene.Name + "\" cannot be made active: it is not an open scene.");
            return false;
        }
        ChangeActive(scene);
        return true;
    }

    /// <summary>
    /// Keeps the entity's whole tree (from its root) across scene loads: it moves to the scene of kept entities.
    /// </summary>
    public static void KeepAcrossLoads(Entity entity)
    {
        if (!entity.IsAlive())
            return;
        Transform root = entity.Transform.Root;
        if (root.Entity.Scene == s_persistent)
            return;
        root.Entity.Scene.Roots.Remove(root);
        s_persistent.Roots.Add(root);
        root.Entity.SetSceneRecursive(s_persistent);
        root.Entity.RefreshActive();
    }

    /// <summary>The first entity of that name, active ones only unless asked, in scene and hierarchy order.</summary>
    public static Entity? FindEntity(string name, bool includeInactive = false) => Find(name, null, includeInactive);

    public static Entity? FindEntityWithTag(string tag) => Find(null, tag, false);

    /// <summary>Clears <paramref name="results"/> and fills it with the active entities carrying the tag.</summary>
    public static void FindEntitiesWithTag(string tag, List<Entity> results)
    {
        results.Clear();
        for (int s = 0; s <= s_open.Count; s++)
        {
            foreach (Transform root in SearchScene(s).Roots)
                root.Entity.CollectWithTag(tag, results);
        }
    }

    /// <summary>The first T in the open scenes (then the kept entities), in hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s <= s_open.Count; s++)
        {
            foreach (Transform root in SearchScene(s).Roots)
            {
                T? found = root.Entity.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every T in the open scenes, then the kept entities.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int s = 0; s <= s_open.Count; s++)
        {
            foreach (Transform root in SearchScene(s).Roots)
                root.Entity.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Where a new entity goes: the scene being built, else the active scene.</summary>
    internal static Scene CreationTarget => s_building ?? s_active;

    /// <summary>The scene phase: one step of the first pending operation.</summary>
    internal static void AdvanceOperations()
    {
        if (s_operations.Count == 0)
            return;
        SceneOperation operation = s_operations.Peek();
        if (operation.IsLoad)
            AdvanceLoad(operation);
        else
            AdvanceUnload(operation);
        if (operation.IsDone)
            s_operations.Dequeue();
    }

    /// <summary>Every scene and entity dropped without callbacks, builders and listeners forgotten.</summary>
    internal static void Reset()
    {
        foreach (Scene scene in s_open)
            Abandon(scene);
        Abandon(s_persistent);
        s_builders.Clear();
        s_operations.Clear();
        ActiveSceneChanged = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ResetState();
    }

    /// <summary>Closes every scene, the kept one too, with callbacks (application quit).</summary>
    internal static void CloseAll()
    {
        for (int i = s_open.Count - 1; i >= 0; i--)
            Close(s_open[i]);
        Close(s_persistent);
    }

    private static void ResetState()
    {
        s_open.Clear();
        s_building = null;
        s_persistent = new Scene(PersistentSceneName, persistent: true) { IsLoaded = true };
        var start = new Scene(StartSceneName, persistent: false) { IsLoaded = true };
        s_open.Add(start);
        s_active = start;
    }

    private static Scene SearchScene(int index) => index < s_open.Count ? s_open[index] : s_persistent;

    private static Entity? Find(string? name, string? tag, bool includeInactive)
    {
        for (int s = 0; s <= s_open.Count; s++)
        {
            foreach (Transform root in SearchScene(s).Roots)
            {
                Entity? found = root.Entity.FindInSubtree(name!, tag, includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static bool CanLoad(string? name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Action<Scene>? builder)
    {
        builder = null;
        if (string.IsNullOrEmpty(name) || !s_builders.TryGetValue(name, out builder))
        {
            Log.Error("Scene \"" + name + "\" is not registered; nothing was loaded.");
            return false;
        }
        if (s_building is not null)
        {
            Log.Error("Scene \"" + name + "\" was not loaded: scene \"" + s_building.Name + "\" is being built.");
            builder = null;
            return false;
        }
        return true;
    }

    private static Scene? Build(string name, Action<Scene> builder)
    {
        var scene = new Scene(name, persistent: false);
        s_building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error("Scene \"" + name + "\" failed to build and was not loaded: " + e);
            Abandon(scene);
            return null;
        }
        finally
        {
            s_building = null;
        }
        return scene;
    }

    private static void Open(Scene scene, LoadSceneMode mode)
    {
        Scene previous = s_active;
        bool becomesActive = mode == LoadSceneMode.Single || !s_open.Contains(previous);
        if (mode == LoadSceneMode.Single)
        {
            // Entities made by OnDestroy callbacks of the closing scenes belong to the new one.
            s_active = scene;
            for (int i = s_open.Count - 1; i >= 0; i--)
                Close(s_open[i]);
        }
        s_open.Add(scene);
        scene.IsLoaded = true;
        if (becomesActive)
            s_active = scene;
        List<Transform> roots = PooledList<Transform>.Rent();
        scene.Roots.CopyTo(roots);
        Entity.RefreshActive(roots);
        PooledList<Transform>.Return(roots);

        if (mode == LoadSceneMode.Single)
            Time.MarkLevelLoaded();
        if (becomesActive && previous != scene)
            Raise(ActiveSceneChanged, previous, scene);
        Raise(SceneLoaded, scene, mode);
    }

    private static void Close(Scene scene)
    {
        List<Transform> roots = PooledList<Transform>.Rent();
        scene.Roots.CopyTo(roots);
        foreach (Transform root in roots)
            root.Entity.Destroy();
        PooledList<Transform>.Return(roots);
        // Whatever a callback made in the closing scene goes with it.
        while (scene.Roots.Count > 0)
            scene.Roots[^1].Entity.Destroy();
        scene.IsLoaded = false;
        if (scene.IsPersistent)
            return;
        s_open.Remove(scene);
        Raise(SceneUnloaded, scene);
    }

    private static void AdvanceLoad(SceneOperation operation)
    {
        if (operation.Step == 0)
        {
            if (s_building is not null)
                return; // a scene is being built right now; try again next frame
            Scene? scene = Build(operation.SceneName, operation.Builder!);
            if (scene is null)
            {
                operation.Finish(false);
                return;
            }
            operation.Scene = scene;
            operation.Progress = 0.9f;
            operation.Step = 1;
            return;
        }
        Open(operation.Scene!, operation.Mode);
        operation.Finish(true);
    }

    private static void AdvanceUnload(SceneOperation operation)
    {
        Scene scene = operation.Scene!;
        if (!s_open.Contains(scene))
        {
            // Closed since the request (a single load closes every open scene, as when a skipped cut-scene hands
            // over to the next scene at once): what was asked has happened.
            operation.Finish(true);
            return;
        }
        if (s_open.Count == 1)
        {
            Log.Error("Scene \"" + scene.Name + "\" cannot be unloaded: it is the only open scene.");
            operation.Finish(false);
            return;
        }
        Close(scene);
        if (s_active == scene)
            ChangeActive(s_open[0]);
        operation.Finish(true);
    }

    private static void ChangeActive(Scene scene)
    {
        if (scene == s_active)
            return;
        Scene previous = s_active;
        s_active = scene;
        Raise(ActiveSceneChanged, previous, scene);
    }

    private static void Abandon(Scene scene)
    {
        foreach (Transform root in scene.Roots)
            root.Entity.AbandonRecursive();
        scene.Roots.Clear();
        scene.IsLoaded = false;
    }

    private static void Raise<TA>(Action<TA>? handler, TA a)
    {
        if (handler is null)
            return;
        foreach (Action<TA> listener in handler.GetInvocationList())
        {
            try
            {
                listener(a);
            }
            catch (Exception e)
            {
                Log.Error("A scene event listener failed: " + e);
            }
        }
    }

    private static void Raise<TA, TB>(Action<TA, TB>? handler, TA a, TB b)
    {
        if (handler is null)
            return;
        foreach (Action<TA, TB> listener in handler.GetInvocationList())
        {
            try
            {
                listener(a, b);
            }
            catch (Exception e)
            {
                Log.Error("A scene event listener failed: " + e);
            }
        }
    }
}
