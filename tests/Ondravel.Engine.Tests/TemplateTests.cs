/*
 * Tests templates, which are builder functions registered under a path and run to make entity
 * trees. Tests register a builder, make copies by path or through the found template, and then
 * inspect the tree, its placement, and the callbacks that Probe recorded. NeedsChild adds a check
 * of whether a tree is complete when its components awake.
 */
using System.Numerics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public class TemplateTests : EngineTest
{
    [Fact]
    public void ACopyIsNamedLikeTheTemplateAndAwakesWithItsWholeTree()
    {
        Templates.Register("Templates/UI/Popup", root =>
        {
            // Added before "Body" exists, so its Awake can only find the child if awaking is held
            // back until the builder has returned.
            root.AddComponent<NeedsChild>();
            root.CreateChild("Body").AddComponent<Probe>();
        });

        Entity copy = Templates.Instantiate("Templates/UI/Popup")!;

        Assert.Equal("Popup", copy.Name);
        Assert.True(copy.GetComponent<NeedsChild>()!.SawChild, "the root awoke before its children were built");
        Assert.Equal(new[] { "0:Body.Awake", "0:Body.OnEnable" }, Probe.Events);
    }

    /// <summary>
    /// Renaming the label in one copy would show in the other if both shared the built children.
    /// </summary>
    [Fact]
    public void EachCopyIsAFreshTree()
    {
        Templates.Register("Templates/Row", root => root.CreateChild("Label"));
        Entity a = Templates.Instantiate("Templates/Row")!;
        Entity b = Templates.Instantiate("Templates/Row")!;
        a.Transform.GetChild(0).Entity.Name = "changed";
        Assert.Equal("Label", b.Transform.GetChild(0).Entity.Name);
    }

    [Fact]
    public void ACopyUnderAParentKeepsTheTemplatePlacementRelativeToIt()
    {
        Templates.Register("Templates/Marker", root => root.Transform.LocalPosition = new Vector3(1, 0, 0));
        var parent = new Entity("parent");
        parent.Transform.Position = new Vector3(10, 5, 0);

        // Under a parent the template's own (1, 0, 0) is an offset: (10, 5, 0) plus it gives (11,
        // 5, 0). The copy with an explicit position takes that as it is and drops the offset.
        Entity copy = Templates.Find("Templates/Marker")!.Instantiate(parent.Transform)!;
        Entity placed = Templates.Find("Templates/Marker")!.Instantiate(new Vector3(3, 3, 0), 90f)!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(11, 5, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 0), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.Rotation);
    }

    [Fact]
    public void AskingForAComponentTheRootLacksMakesNothing()
    {
        Templates.Register("Templates/Plain", root => root.AddComponent<Probe>());

        NeedsChild? made = Templates.Find("Templates/Plain")!.Instantiate<NeedsChild>();

        Assert.Null(made);
        // Without a single event, not even the Probe on the rejected root awoke; the search below
        // includes inactive entities so that a hidden leftover would be found too.
        Assert.Empty(Probe.Events);
        Assert.Null(SceneManager.FindEntity("Plain", includeInactive: true));
    }

    [Fact]
    public void AnUnregisteredTemplateIsLoggedAndNothingIsMade()
    {
        ExpectErrors();
        int roots = SceneManager.ActiveScene.RootCount;

        Assert.Null(Templates.Instantiate("Templates/Missing"));
        Assert.Null(Templates.Find("Templates/Missing"));

        Assert.Equal(roots, SceneManager.ActiveScene.RootCount);
        // Two requests for the same missing path leave one error between them.
        Assert.Single(Errors);
        Assert.Contains("\"Templates/Missing\" is not registered", Errors[0]);
    }

    private sealed class NeedsChild : Component
    {
        public bool SawChild;

        protected override void Awake() => SawChild = Transform.Find("Body")?.Entity.GetComponent<Probe>() is not null;
    }
}
