using System.Numerics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public class TemplateTests : EngineTest
{
    [Fact]
    public void A_copy_is_named_like_the_template_and_awakes_with_its_whole_tree()
    {
        Templates.Register("Templates/UI/Popup", root =>
        {
            root.AddComponent<NeedsChild>();
            root.CreateChild("Body").AddComponent<Probe>();
        });

        Entity copy = Templates.Instantiate("Templates/UI/Popup")!;

        Assert.Equal("Popup", copy.Name);
        Assert.True(copy.GetComponent<NeedsChild>()!.SawChild, "the root awoke before its children were built");
        Assert.Equal(new[] { "0:Body.Awake", "0:Body.OnEnable" }, Probe.Events);
    }

    [Fact]
    public void Each_copy_is_a_fresh_tree()
    {
        Templates.Register("Templates/Row", root => root.CreateChild("Label"));
        Entity a = Templates.Instantiate("Templates/Row")!;
        Entity b = Templates.Instantiate("Templates/Row")!;
        a.Transform.GetChild(0).Entity.Name = "changed";
        Assert.Equal("Label", b.Transform.GetChild(0).Entity.Name);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_template_placement_relative_to_it()
    {
        Templates.Register("Templates/Marker", root => root.Transform.LocalPosition = new Vector3(1, 0, 0));
        var parent = new Entity("parent");
        parent.Transform.Position = new Vector3(10, 5, 0);

        Entity copy = Templates.Find("Templates/Marker")!.Instantiate(parent.Transform)!;
        Entity placed = Templates.Find("Templates/Marker")!.Instantiate(new Vector3(3, 3, 0), 90f)!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(11, 5, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 0), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.Rotation);
    }

    [Fact]
    public void Asking_for_a_component_the_root_lacks_makes_nothing()
    {
        Templates.Register("Templates/Plain", root => root.AddComponent<Probe>());

        NeedsChild? made = Templates.Find("Templates/Plain")!.Instantiate<NeedsChild>();

        Assert.Null(made);
        Assert.Empty(Probe.Events);
        Assert.Null(SceneManager.FindEntity("Plain", includeInactive: true));
    }

    [Fact]
    public void An_unregistered_template_is_logged_and_nothing_is_made()
    {
        ExpectErrors();
        int roots = SceneManager.ActiveScene.RootCount;

        Assert.Null(Templates.Instantiate("Templates/Missing"));
        Assert.Null(Templates.Find("Templates/Missing"));

        Assert.Equal(roots, SceneManager.ActiveScene.RootCount);
        Assert.Single(Errors);
        Assert.Contains("\"Templates/Missing\" is not registered", Errors[0]);
    }

    private sealed class NeedsChild : Component
    {
        public bool SawChild;

        protected override void Awake() => SawChild = Transform.Find("Body")?.Entity.GetComponent<Probe>() is not null;
    }
}
