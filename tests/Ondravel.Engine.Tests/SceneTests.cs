/*
 * Drives SceneManager through registered builders, loads, unloads and searches. Register stores a
 * builder under a name and Load runs it before returning, while LoadAsync and UnloadAsync return a
 * SceneOperation that moves forward as Host steps frames. SceneManager and Probe.Events are
 * static, so state carries over from one call to the next and the order of the calls in a test
 * matters. The small components at the end let a test look at the scenes from inside an Awake or a
 * running task.
 */
using System.Collections;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// The two failing calls log one error each, hence the count of 2. LoadAsync still returns an
    /// operation, already usable by a waiting caller, which ends as not succeeded.
    /// </summary>
    [Fact]
    public void AnUnregisteredSceneIsLoggedAndNothingChanges()
    {
        ExpectErrors();
        new Entity("before");
        Scene open = SceneManager.ActiveScene;

        Scene? loaded = SceneManager.Load("NoSuchScene");
        SceneOperation operation = SceneManager.LoadAsync("NoSuchScene");
        Host.RunFrames(2);

        Assert.Null(loaded);
        Assert.True(operation.IsDone && !operation.Succeeded, "a load of an unknown scene did not end as failed");
        Assert.Same(open, SceneManager.ActiveScene);
        Assert.NotNull(SceneManager.FindEntity("before"));
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, m => Assert.Contains("\"NoSuchScene\" is not registered", m));
    }

    /// <summary>
    /// The builder fails after it has made an entity, so the load must take that entity away again.
    /// The absence of events from "half" also shows that its component was not woken while the
    /// builder was running.
    /// </summary>
    [Fact]
    public void ABuilderThatThrowsLeavesTheOpenScenesAlone()
    {
        ExpectErrors();
        SceneManager.Register("Broken", _ =>
        {
            new Entity("half").AddComponent<Probe>();
            throw new InvalidOperationException("broken builder");
        });
        new Entity("before").AddComponent<Probe>();

        Assert.Null(SceneManager.Load("Broken"));

        Assert.NotNull(SceneManager.FindEntity("before"));
        Assert.Null(SceneManager.FindEntity("half", includeInactive: true));
        Assert.DoesNotContain(Probe.Events, e => e.Contains("half"));
        Assert.Single(Errors);
    }

    [Fact]
    public void ASingleLoadReplacesTheScenesAndRaisesEventsInOrder()
    {
        var events = new List<string>();
        SceneManager.Register("Lobby", _ => new Entity("lobby"));
        SceneManager.Register("Battle", _ => new Entity("battle").AddComponent<Probe>());
        SceneManager.Load("Lobby");
        // Subscribing after the Lobby load keeps that load's own events out of the list.
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        SceneManager.ActiveSceneChanged += (from, to) => events.Add("active " + from.Name + " -> " + to.Name);
        SceneManager.SceneLoaded += (s, mode) => events.Add("loaded " + s.Name + " " + mode);
        Probe.Events.Clear();

        SceneManager.Load("Battle");

        Assert.Equal(new[] { "unloaded Lobby", "active Lobby -> Battle", "loaded Battle Single" }, events);
        // No frame is stepped in this test, so Awake and OnEnable have both run inside Load.
        Assert.Equal(new[] { "0:battle.Awake", "0:battle.OnEnable" }, Probe.Events);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Null(SceneManager.FindEntity("lobby", includeInactive: true));
    }

    /// <summary>
    /// "first" is built before "last" exists and gets its Target after AddComponent returns, so the
    /// search succeeds only if Awake is held back until the builder has finished.
    /// </summary>
    [Fact]
    public void EveryAwakeOfASceneSeesTheWholeScene()
    {
        SceneManager.Register("Level", _ =>
        {
            new Entity("first").AddComponent<FindsOnAwake>().Target = "last";
            new Entity("last");
        });
        SceneManager.Load("Level");
        var finder = SceneManager.FindFirst<FindsOnAwake>()!;
        Assert.True(finder.Found, "an Awake ran before the rest of its scene was built");
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheActiveSceneAndUnloadMovesItOn()
    {
        SceneManager.Register("Main", _ => new Entity("main"));
        SceneManager.Register("Dialog", _ => new Entity("dialog"));
        Scene main = SceneManager.Load("Main")!;
        Scene dialog = SceneManager.Load("Dialog", LoadSceneMode.Additive)!;

        Assert.Same(main, SceneManager.ActiveScene);
        Assert.Equal(2, SceneManager.SceneCount);

        // Making the dialog active first means the unload has to choose another active scene, not
        // just drop an idle one.
        SceneManager.SetActiveScene(dialog);
        SceneOperation unload = SceneManager.UnloadAsync(dialog);
        Assert.False(unload.IsDone, "an unload finished before the next frame");
        Host.Step();

        Assert.True(unload.Succeeded);
        Assert.Same(main, SceneManager.ActiveScene);
        Assert.Null(SceneManager.FindEntity("dialog", includeInactive: true));
    }

    [Fact]
    public void TheLastOpenSceneCannotBeUnloaded()
    {
        ExpectErrors();
        SceneOperation unload = SceneManager.UnloadAsync(SceneManager.ActiveScene);
        Host.Step();
        Assert.False(unload.Succeeded);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Contains(Errors, m => m.Contains("only open scene"));
    }

    [Fact]
    public void AnAsyncLoadReportsProgressAndAWaitingTaskResumesWhenItIsDone()
    {
        SceneManager.Register("Battle", _ => new Entity("battle"));
        // The load replaces the open scenes, so without this the loader and its waiting task would
        // go away with the old scene.
        SceneManager.KeepAcrossLoads(new Entity("loader"));
        var loader = SceneManager.FindEntity("loader")!.AddComponent<Loader>();
        var progress = new List<float>();

        // StartTask runs the task up to its first yield at once; the next line depends on that, as
        // Operation is set there.
        loader.StartTask(loader.LoadAndWait("Battle"));
        progress.Add(loader.Operation!.Progress);
        Host.Step();
        progress.Add(loader.Operation.Progress);
        // At 0.9 the new scene is not built yet. The second step builds it and brings progress to
        // 1.
        Assert.Null(SceneManager.FindEntity("battle"));
        Host.Step();
        progress.Add(loader.Operation.Progress);

        Assert.Equal(new[] { 0f, 0.9f, 1f }, progress);
        Assert.True(loader.Resumed, "the task waiting on the load did not resume in the frame it finished");
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneManager.FindEntity("battle"));
    }

    /// <summary>
    /// The expected order follows the hierarchy: "enemy", a child of the first root, comes before
    /// the second root "enemy2", and the kept entity comes last. "hidden" has the tag but is
    /// inactive, so the tag search passes over it.
    /// </summary>
    [Fact]
    public void FindersSearchOpenScenesThenKeptEntitiesInHierarchyOrder()
    {
        SceneManager.Register("Level", _ =>
        {
            var root = new Entity("root");
            root.CreateChild("enemy").Tag = "Enemy";
            Entity hidden = root.CreateChild("hidden");
            hidden.Tag = "Enemy";
            hidden.SetActive(false);
            new Entity("enemy2").Tag = "Enemy";
        });
        SceneManager.Load("Level");
        var kept = new Entity("kept") { Tag = "Enemy" };
        SceneManager.KeepAcrossLoads(kept);
        var found = new List<Entity>();

        SceneManager.FindEntitiesWithTag("Enemy", found);

        Assert.Equal(new[] { "enemy", "enemy2", "kept" }, found.Select(e => e.Name));
        Assert.Null(SceneManager.FindEntity("hidden"));
        Assert.NotNull(SceneManager.FindEntity("hidden", includeInactive: true));
        Assert.Equal("enemy", SceneManager.FindEntityWithTag("Enemy")!.Name);
    }

    private sealed class FindsOnAwake : Component
    {
        public string Target = "";
        public bool Found;

        /// <summary>
        /// Keeps the answer from the moment of waking, because a search made after the load would
        /// find the target in any case.
        /// </summary>
        protected override void Awake() => Found = SceneManager.FindEntity(Target) is not null;
    }

    private sealed class Loader : Component
    {
        public SceneOperation? Operation;
        public bool Resumed;

        /// <summary>
        /// Stores the operation before yielding it, so the test can read its progress while the
        /// task is suspended. Resumed is set once the yield lets the task go on.
        /// </summary>
        public IEnumerator LoadAndWait(string name)
        {
            Operation = SceneManager.LoadAsync(name);
            yield return Operation;
            Resumed = true;
        }
    }
}
