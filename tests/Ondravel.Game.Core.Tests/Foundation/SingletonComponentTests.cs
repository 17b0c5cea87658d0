/*
 * Checks the rules by which a singleton component is found, made, replaced or rejected as a
 * duplicate. A table pairs the wording of a rule with a delegate to a private scenario, and one
 * theory runs them all; two further tests ask SingletonComponentCreator directly about type names
 * and factory lookup. The scenarios go through the static Instance, PickInstance and TryInstance
 * of the fixture types, then inspect live components, scenes and logged errors. Those fixtures
 * record their callbacks in static fields, which the constructor clears before each case.
 */
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Singletons;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class SingletonComponentTests : GameTest
{
    /// <summary>
    /// xUnit builds a new object of this class for every case, so this runs before each scenario.
    /// Without it, counts left by an earlier case would break exact checks such as AwakeCount == 1
    /// or the lookup of Made[1].
    /// </summary>
    public SingletonComponentTests()
    {
        PlainService.ResetRecords();
        KeptService.ResetRecords();
    }

    // Columns: the rule, then the scenario that checks it.
    public static TheoryData<string, Action<SingletonComponentTests>> Rules => new()
    {
        { "the first Instance without a factory makes one bare entity; the next returns it", t => t.FirstInstanceMakesOneBareEntity() },
        { "PickInstance and TryInstance never create", t => t.PickAndTryNeverCreate() },
        { "Instance inside OnAwake is the instance starting up", t => t.InstanceInsideOnAwake() },
        { "a kept service in a reloaded scene: the copy is logged and destroyed whole", t => t.DuplicateFromReloadedScene() },
        { "a factory on an intermediate generic base makes the type", t => t.FactoryOnGenericBase() },
        { "a service that is not kept goes with its scene; the next Instance makes a new one", t => t.UnloadedSceneEmptiesTheSlot() },
        { "a destroyed instance is replaced on the next Instance", t => t.DestroyedInstanceIsReplaced() },
        { "Instance while a scene is being built is no duplicate when the scene awakes", t => t.InstanceDuringSceneBuild() },
        { "a template-made service is a copy of its template", t => t.PreparedFromTemplate() },
        { "a template-made service without its template is made bare, silently", t => t.PreparedWithoutTemplate() },
        { "a factory may choose its template folder", t => t.PreparedFromOwnFolder() },
        { "a type named like a factory that is none is logged; the default factory makes the service", t => t.MisnamedFactory() },
    };

    /// <summary>
    /// The table is static and has no test object, so its delegates take one as a parameter and
    /// this method supplies it. The scenarios carry no Fact attribute: a new one runs only once it
    /// has a row in the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void SingletonRule(string rule, Action<SingletonComponentTests> scenario)
    {
        Assert.False(string.IsNullOrEmpty(rule));
        scenario(this);
    }

    /// <summary>
    /// The runtime names a generic type with a backtick and its number of type parameters, as in
    /// Dictionary`2. The friendly name ends before that mark and leaves out the type arguments.
    /// </summary>
    [Theory]
    [InlineData(typeof(PlainService), "PlainService")]
    [InlineData(typeof(TableManagerBase<ItemTableManager>), "TableManagerBase")]
    [InlineData(typeof(Dictionary<string, int>), "Dictionary")]
    public void FriendlyTypeNameDropsTheArityMark(Type type, string expected) =>
        Assert.Equal(expected, SingletonComponentCreator.GetFriendlyTypeName(type));

    /// <summary>
    /// ItemTableManager has no factory named after itself, so the lookup goes on to its base
    /// TableManagerBase&lt;T&gt;, whose friendly name leads to TableManagerBaseFactory.
    /// PlainService finds none at any level and gives null.
    /// </summary>
    [Fact]
    public void FactoriesAreFoundAlongTheBaseTypesMostDerivedFirst()
    {
        Assert.Equal(typeof(TableManagerBaseFactory), SingletonComponentCreator.FindFactory(typeof(ItemTableManager)));
        Assert.Equal(typeof(PreparedServiceFactory), SingletonComponentCreator.FindFactory(typeof(PreparedService)));
        Assert.Null(SingletonComponentCreator.FindFactory(typeof(PlainService)));
    }

    /// <summary>
    /// Searches the scenes instead of asking the singleton's slot, so a second copy the slot knows
    /// nothing of is counted too, even on an inactive entity.
    /// </summary>
    private static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        SceneManager.FindAll(found, includeInactive: true);
        return found;
    }

    private void FirstInstanceMakesOneBareEntity()
    {
        PlainService first = PlainService.Instance;
        PlainService second = PlainService.Instance;

        Assert.True(ReferenceEquals(first, second), "the second Instance made another service");
        Assert.True(All<PlainService>().Count == 1, "more than one PlainService exists after two requests");
        Assert.Equal("PlainService", first.Entity.Name);
        var components = new List<Component>();
        first.Entity.GetComponents(components);
        Assert.True(components.Count == 1, "the bare entity carries more than the service");
        Assert.Equal(1, PlainService.AwakeCount);
    }

    /// <summary>
    /// The order matters: both properties are read while the slot is empty, and the scan proves
    /// that reading left nothing behind. Only then does Instance fill the slot they must report.
    /// </summary>
    private void PickAndTryNeverCreate()
    {
        Assert.Null(PlainService.PickInstance);
        Assert.False(PlainService.TryInstance);
        Assert.True(All<PlainService>().Count == 0, "PickInstance or TryInstance made a service");

        PlainService made = PlainService.Instance;
        Assert.Same(made, PlainService.PickInstance);
        Assert.True(PlainService.TryInstance);
    }

    /// <summary>
    /// PlainService reads Instance in its own OnAwake and keeps the result. The slot must therefore
    /// be filled before OnAwake runs, or that inner read would find it empty and make another
    /// service.
    /// </summary>
    private void InstanceInsideOnAwake()
    {
        PlainService made = PlainService.Instance;

        Assert.True(ReferenceEquals(made, PlainService.SeenInAwake), "Instance inside OnAwake was not the instance starting up");
        Assert.True(All<PlainService>().Count == 1, "Instance inside OnAwake made a second service");
    }

    /// <summary>
    /// The second load runs the same scene builder again, so a new KeptService awakes while the
    /// first, kept by its own OnAwake, still holds the slot.
    /// </summary>
    private void DuplicateFromReloadedScene()
    {
        ExpectErrors();
        SceneManager.Register("Lobby", _ =>
        {
            var services = new Entity("Services");
            services.AddComponent<KeptService>();
            services.CreateChild("Panel");
        });
        SceneManager.Load("Lobby");
        KeptService first = KeptService.Instance;
        // Marks the first instance, so the check after the reload can tell that it survived with
        // its data.
        first.State = 7;

        SceneManager.Load("Lobby");

        Assert.Equal(["duplicated singleton generation: KeptService"], Errors);
        Assert.Same(first, KeptService.Instance);
        Assert.True(first.State == 7, "the first instance lost its state");
        Assert.True(KeptService.AwakeCount == 1, "the duplicate ran OnAwake");
        // The constructor adds each instance to Made, so index 0 is the kept service and index 1
        // the copy. A search of the scenes would no longer find the destroyed copy.
        KeptService copy = KeptService.Made[1];
        Assert.False(copy.IsAlive(), "the duplicate is still alive");
        Assert.False(copy.Entity.IsAlive(), "the duplicate's entity was not destroyed");
        // Either outcome is accepted: the child has left the copy's transform, or it is still
        // listed there but no longer alive.
        Assert.True(copy.Entity.Transform.ChildCount == 0 || !copy.Entity.Transform.GetChild(0).Entity.IsAlive(),
            "the duplicate's children survived");
        Assert.True(All<KeptService>().Count == 1, "two KeptService instances are alive");
    }

    /// <summary>
    /// The entity's name tells who made it: this factory passes a fixed text, while the default one
    /// uses the type's name.
    /// </summary>
    private void FactoryOnGenericBase()
    {
        ItemTableManager manager = ItemTableManager.Instance;

        Assert.Equal("made by TableManagerBaseFactory", manager.Entity.Name);
        Assert.Same(manager, ItemTableManager.Instance);
    }

    /// <summary>
    /// The scene's own service sits on an entity called Local. The later one is named PlainService
    /// and belongs to Results, which shows that it was newly made in the scene then open.
    /// </summary>
    private void UnloadedSceneEmptiesTheSlot()
    {
        SceneManager.Register("Battle", _ => new Entity("Local").AddComponent<PlainService>());
        SceneManager.Register("Results", _ => { });
        SceneManager.Load("Battle");
        Assert.True(PlainService.TryInstance, "the scene's service did not register");

        SceneManager.Load("Results");

        Assert.False(PlainService.TryInstance, "the slot still holds the service of the closed scene");
        Assert.Null(PlainService.PickInstance);
        Assert.Equal(1, PlainService.DestroyedCount);
        PlainService next = PlainService.Instance;
        Assert.Equal("PlainService", next.Entity.Name);
        Assert.Equal("Results", next.Entity.Scene.Name);
    }

    /// <summary>
    /// No frame runs between Destroy and the check, so the slot has to count as empty at once.
    /// </summary>
    private void DestroyedInstanceIsReplaced()
    {
        PlainService first = PlainService.Instance;
        first.Entity.Destroy();

        Assert.False(PlainService.TryInstance);
        PlainService second = PlainService.Instance;
        Assert.True(second.IsAlive() && !ReferenceEquals(first, second), "Instance returned the destroyed service");
        Assert.Equal(1, PlainService.DestroyedCount);
    }

    /// <summary>
    /// The builder asks for Instance before the scene awakes its components. When the service then
    /// awakes, it must recognise itself in the slot and run OnAwake once.
    /// </summary>
    private void InstanceDuringSceneBuild()
    {
        PlainService? handedOut = null;
        SceneManager.Register("Title", _ => handedOut = PlainService.Instance);

        SceneManager.Load("Title");

        Assert.NotNull(handedOut);
        Assert.Same(handedOut, PlainService.Instance);
        Assert.True(PlainService.AwakeCount == 1, "the service handed out before it awoke did not set itself up once");
        Assert.True(handedOut.IsAlive(), "the service handed out during the build destroyed itself as a duplicate");
    }

    /// <summary>
    /// PreparedServiceFactory keeps the default folder, so the template path is "Templates/" plus
    /// the type name. The Panel child exists only in the template and so tells a copy from a bare
    /// entity.
    /// </summary>
    private void PreparedFromTemplate()
    {
        Templates.Register("Templates/PreparedService", root =>
        {
            root.AddComponent<PreparedService>();
            root.CreateChild("Panel");
        });

        PreparedService service = PreparedService.Instance;

        Assert.Equal("PreparedService", service.Entity.Name);
        Assert.True(service.Entity.Transform.Find("Panel") is not null, "the service was not made from its template");
        Assert.Same(service, PreparedService.PickInstance);
    }

    private void PreparedWithoutTemplate()
    {
        PreparedService service = PreparedService.Instance;

        Assert.Equal("PreparedService", service.Entity.Name);
        Assert.Equal(0, service.Entity.Transform.ChildCount);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The factory's Directory() replaces only the folder; the type name is still appended, giving
    /// "Templates/UI/FolderService".
    /// </summary>
    private void PreparedFromOwnFolder()
    {
        Templates.Register("Templates/UI/FolderService", root =>
        {
            root.AddComponent<FolderService>();
            root.CreateChild("Frame");
        });

        Assert.True(FolderService.Instance.Entity.Transform.Find("Frame") is not null, "the factory's folder was not used");
    }

    /// <summary>
    /// MisnamedServiceFactory has the name the lookup searches for but does not implement
    /// ISingletonComponentFactory. That costs one logged error, and the service is still made.
    /// </summary>
    private void MisnamedFactory()
    {
        ExpectErrors();

        MisnamedService service = MisnamedService.Instance;

        Assert.Equal("MisnamedService", service.Entity.Name);
        Assert.Single(Errors);
        Assert.Contains("MisnamedServiceFactory", Errors[0]);
    }
}
