using System.Numerics;
using Ondravel.Engine.Interaction;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Tests.UI;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.Interaction;

/// <summary>Taps on world objects: through the main camera, onto colliders, past the interface, to the entity's components.</summary>
public sealed class WorldTapTests : UITest
{
    private sealed class Heard : Component, IWorldTapHandler
    {
        public List<WorldTap> Taps { get; } = new();

        public void OnWorldTap(WorldTap tap) => Taps.Add(tap);
    }

    public WorldTapTests()
    {
        Screen.SetSize(720, 1280);
        WorldTaps.Install();
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().OrthographicSize = 6.4f;
    }

    private static (Entity Owner, Heard Heard) Target(Vector2 at)
    {
        var owner = new Entity("Target");
        owner.Transform.Position = new Vector3(at, 0f);
        Heard heard = owner.AddComponent<Heard>();
        // The collider sits on a child, as a prop's hit box often does; the tap goes up to the owner.
        Entity box = owner.CreateChild("HitBox");
        box.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
        return (owner, heard);
    }

    private void TapWorld(Vector2 press, Vector2? release = null)
    {
        UIInput.PressPointer(Camera.Main!.WorldToScreenPoint(new Vector3(press, 0f)));
        Host.Step();
        if (release is { } other)
            UIInput.MovePointer(Camera.Main!.WorldToScreenPoint(new Vector3(other, 0f)));
        UIInput.ReleasePointer();
        Host.Step();
    }

    [Fact]
    public void APressAndReleaseOnAColliderReachesTheOwnersHandlerOnce()
    {
        (_, Heard heard) = Target(new Vector2(2f, -1f));
        Host.Step();

        TapWorld(new Vector2(2.2f, -1.1f));

        WorldTap tap = Assert.Single(heard.Taps);
        Assert.Equal(heard.Entity, tap.Target);
        Assert.True(Vector2.Distance(new Vector2(2.2f, -1.1f), tap.WorldPoint) < 0.02f, "the tap's world point is " + tap.WorldPoint);
    }

    // Columns: case, where the press and the release land (world units), whether a panel covers the screen, whether the handler is switched off.
    public static TheoryData<string, Vector2, Vector2, bool, bool> Misses => new()
    {
        { "beside the collider", new Vector2(0f, 0f), new Vector2(0f, 0f), false, false },
        { "released off the collider", new Vector2(2f, -1f), new Vector2(-2f, 3f), false, false },
        { "under a panel that takes the pointer", new Vector2(2f, -1f), new Vector2(2f, -1f), true, false },
        { "with the handler switched off", new Vector2(2f, -1f), new Vector2(2f, -1f), false, true },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void OtherPressesAreNoTap(string name, Vector2 press, Vector2 release, bool covered, bool disabled)
    {
        (_, Heard heard) = Target(new Vector2(2f, -1f));
        heard.Enabled = !disabled;
        if (covered)
            MakeCanvas().RectTransform.CreateChild("Panel", stretch: true).Entity.AddComponent<Image>();
        Host.Step();

        TapWorld(press, release);

        Assert.True(heard.Taps.Count == 0, name + ": it counted as a tap");
    }
}
