using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Interaction;

/// <summary>
/// Taps on the game's world, after the interface had the pointer in the same input step: a press over a collider
/// (on a layer the main camera draws, triggers included) that no interface element takes, then a release over a
/// collider of the same entity, again not over the interface, is a tap. It goes to the enabled
/// <see cref="IWorldTapHandler"/> components of the nearest entity from the collider's upwards that has any.
/// It stands above physics, rendering and the interface, so none of them names it: whoever wants taps calls
/// <see cref="Install"/> (once is enough; it runs for the process).
/// </summary>
public static class WorldTaps
{
    /// <summary>Order in the input phase: after the interface's pointer handling.</summary>
    public const int ProcessOrder = 100;

    private static readonly Collider[] s_hits = new Collider[16];
    private static readonly List<IWorldTapHandler> s_handlers = new(4);
    private static Entity? s_pressed;

    static WorldTaps() => EngineState.Resetting += static () => s_pressed = null;

    private static readonly IFrameSystem s_system = new System();

    /// <summary>Adds the tap handling to the frame loop's input phase, after the interface; again does nothing.</summary>
    public static void Install() => FrameSystems.Add(FramePhase.Input, s_system, ProcessOrder);

    /// <summary>The entity under a window point that would take a tap, or null; for tests and tools.</summary>
    public static Entity? TargetAt(Vector2 windowPosition)
    {
        Camera? camera = Camera.Main;
        if (camera is null)
            return null;
        Vector3 world = camera.ScreenToWorldPoint(windowPosition);
        int count = PhysicsWorld.OverlapCircle(new Vector2(world.X, world.Y), 0f, s_hits, camera.CullingMask);
        Entity? found = null;
        for (int i = 0; i < count && found is null; i++)
        {
            for (Entity? e = s_hits[i].Entity; e is not null; e = e.Transform.Parent?.Entity)
            {
                if (HasHandler(e))
                {
                    found = e;
                    break;
                }
            }
        }
        Array.Clear(s_hits);
        return found;
    }

    internal static void Process()
    {
        if (UIInput.PointerPressed)
            s_pressed = EventSystem.Enabled && EventSystem.IsPointerOverInterface ? null : TargetAt(UIInput.PointerPosition);
        if (!UIInput.PointerReleased)
            return;
        Entity? pressed = s_pressed;
        s_pressed = null;
        if (pressed is null || !pressed.IsAlive() || (EventSystem.Enabled && EventSystem.IsPointerOverInterface))
            return;
        if (TargetAt(UIInput.PointerPosition) != pressed)
            return;
        Vector3 world = Camera.Main!.ScreenToWorldPoint(UIInput.PointerPosition);
        var tap = new WorldTap(pressed, new Vector2(world.X, world.Y), UIInput.PointerPosition);
        s_handlers.Clear();
        foreach (Component c in pressed.ComponentList)
        {
            if (c is IWorldTapHandler handler && c.IsActiveAndEnabled)
                s_handlers.Add(handler);
        }
        foreach (IWorldTapHandler handler in s_handlers)
            handler.OnWorldTap(tap);
        s_handlers.Clear();
    }

    private static bool HasHandler(Entity entity)
    {
        if (!entity.ActiveInHierarchy)
            return false;
        foreach (Component c in entity.ComponentList)
        {
            if (c is IWorldTapHandler && c.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    private sealed class System : IFrameSystem
    {
        public void Run(FramePhase phase) => Process();
    }
}
