using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// Ends are sent from what the step's placement found out about each side's listeners; a callback of one end that
/// changes the sides of another end of the same step must be heeded by that later end.
/// </summary>
public sealed class ContactEndChangeTests : EngineTest
{
    // name; what the first of the two triggers to hear its end does (to itself, the other trigger, the body A);
    // the ends A hears; the ends the two triggers hear together
    public static TheoryData<string, Action<Entity, Entity, Entity>, int, int> Changes => new()
    {
        { "stops the other trigger's listener", (_, other, _) => other.GetComponent<ContactRecorder>()!.Enabled = false, 2, 1 },
        { "deactivates the other trigger", (_, other, _) => other.SetActive(false), 2, 1 },
        { "destroys the other trigger", (_, other, _) => other.Destroy(), 2, 1 },
        { "switches the other trigger's collider off (its end is owed still)", (_, other, _) => other.GetComponent<Collider>()!.Enabled = false, 2, 2 },
        { "adds a second listener to the other trigger", (_, other, _) => AddRecorder(other), 2, 3 },
        { "destroys the body both triggers touched", (_, _, a) => a.Destroy(), 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ALaterEndOfTheSameStepHeedsWhatAnEarlierEndsCallbackChanged(string name, Action<Entity, Entity, Entity> change,
        int endsOfA, int endsOfTriggers)
    {
        var scene = new PhysicsScene();
        Entity a = scene.Circle("A", 0f, 0f, body: BodyType.Kinematic);
        Entity b = scene.Circle("B", 0.3f, 0f, radius: 0.3f, trigger: true, body: null);
        Entity c = scene.Circle("C", -0.3f, 0f, radius: 0.3f, trigger: true, body: null);
        bool changed = false;
        void ChangeOnEnd(Entity self, Entity other) => self.GetComponent<ContactRecorder>()!.OnContact = (phase, _) =>
        {
            if (phase != ContactPhase.Exit || changed)
                return;
            changed = true;
            change(self, other, a);
        };
        ChangeOnEnd(b, c);
        ChangeOnEnd(c, b);
        scene.Step();
        a.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Step();

        string[] ends = scene.Events.Where(e => e.StartsWith("2:", StringComparison.Ordinal)).ToArray();
        string heard = name + ": the second step sent\n  " + string.Join("\n  ", ends);
        Assert.True(ends.All(e => e.Contains("TriggerExit", StringComparison.Ordinal)), heard);
        Assert.True(changed, heard);
        Assert.True(endsOfA == ends.Count(e => e.StartsWith("2:A.", StringComparison.Ordinal)), heard);
        Assert.True(endsOfTriggers == ends.Count(e => !e.StartsWith("2:A.", StringComparison.Ordinal)), heard);
    }

    private static void AddRecorder(Entity e)
    {
        ContactRecorder first = e.GetComponent<ContactRecorder>()!;
        ContactRecorder second = e.AddComponent<ContactRecorder>();
        second.Log = first.Log;
        second.StepNumber = first.StepNumber;
    }
}
