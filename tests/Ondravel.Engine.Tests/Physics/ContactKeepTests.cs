using System.Numerics;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// A step finds each of last step's contacts again among the pairs the grid hands over, which come in a different
/// order when a shape crosses a cell border or when a shape wider than a cell adds its pairs after the rest: whichever
/// way a pair is met, a contact that lasts must be heard as one begin and then stays, never as an end and a new begin.
/// </summary>
public sealed class ContactKeepTests : EngineTest
{
    private const int Steps = 5;
    private const int Discs = 8;
    private const float Radius = 0.2f;
    // A hair apart, within the contact offset: every neighbour touches and nothing is pushed, so the row rests.
    private const float Gap = 0.005f;
    private const float FloorY = -Radius - Gap - 0.05f;

    // name; the row made left to right or right to left; the wide box under it (null: none); what happens before the
    // third step; the history over the five steps of each disc's contact with the floor (E begin, S stay, X end)
    public static TheoryData<string, bool, bool, Action<Entity[], Entity?>?, string> Rests => new()
    {
        { "a row across cells made left to right", false, false, null, "" },
        { "a row made right to left", true, false, null, "" },
        { "the row made right to left moved back across a cell border", true, false, (row, _) => Shift(row, -0.02f), "" },
        { "the row on a box wider than a cell", false, true, null, "ESSSS" },
        { "the row made right to left on a wide box", true, true, null, "ESSSS" },
        { "the wide box taken away", false, true, (_, floor) => floor!.Transform.Position = new Vector3(0f, -20f, 0f), "ESX.." },
        { "the wide box brought under the row", false, true, (_, floor) => floor!.Transform.Position = new Vector3(1.6f, FloorY, 0f), "..ESS" },
        { "the row made right to left moved across a border on the wide box", true, true, (row, _) => Shift(row, -0.02f), "ESSSS" },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void ALastingContactBeginsOnceAndThenStays(string name, bool rightToLeft, bool floor, Action<Entity[], Entity?>? change,
        string floorHistory)
    {
        var scene = new PhysicsScene();
        // Made first, so its pairs, which the grid adds after all the others, come out of the order of first shapes;
        // a box brought in later starts far off.
        bool broughtIn = floorHistory.StartsWith('.');
        Entity? box = floor
            ? scene.Box("Floor", 1.6f, broughtIn ? -20f : FloorY, 4f, 0.1f, body: BodyType.Kinematic)
            : null;
        var row = new Entity[Discs];
        for (int k = 0; k < Discs; k++)
        {
            int i = rightToLeft ? Discs - 1 - k : k;
            row[i] = scene.Circle("D" + i, Radius + i * (2f * Radius + Gap), 0f, Radius);
        }

        scene.Step(2);
        change?.Invoke(row, box);
        scene.Step(Steps - 2);

        Dictionary<string, char[]> heard = Histories(scene.Events);
        for (int i = 0; i + 1 < Discs; i++)
        {
            Assert.Equal(name + " D" + i + "-D" + (i + 1) + ": ESSSS", name + " D" + i + "-D" + (i + 1) + ": " + History(heard, "D" + i, "D" + (i + 1)));
            Assert.Equal(name + " D" + (i + 1) + "-D" + i + ": ESSSS", name + " D" + (i + 1) + "-D" + i + ": " + History(heard, "D" + (i + 1), "D" + i));
        }
        for (int i = 0; i < Discs; i++)
        {
            string expected = floor ? floorHistory : ".....";
            Assert.Equal(name + " D" + i + "-Floor: " + expected, name + " D" + i + "-Floor: " + History(heard, "D" + i, "Floor"));
            Assert.Equal(name + " Floor-D" + i + ": " + expected, name + " Floor-D" + i + ": " + History(heard, "Floor", "D" + i));
        }
        // Nothing else touched: no disc beyond its two neighbours, and every event is in a history read above.
        int read = 2 * (Discs - 1) + (floor ? 2 * Discs : 0);
        Assert.Equal(name + ": " + read + " pairs heard", name + ": " + heard.Count + " pairs heard");
    }

    // name; which members of the row are boxes of a disc's width (the rest discs); the member switched to a trigger
    // after the second step (-1: none). A step takes two discs apart from the other pairs and goes back to them, so
    // every contact among the discs must go on across those changes like the rest.
    public static TheoryData<string, int[], int> MixedRows => new()
    {
        { "every third member a box", [2, 5], -1 },
        { "two boxes side by side", [3, 4], -1 },
        { "a box first and last", [0, 7], -1 },
        { "a disc between a box and a disc switched to a trigger", [2, 5], 3 },
        { "a disc between two discs switched to a trigger", [], 4 },
    };

    [Theory]
    [MemberData(nameof(MixedRows))]
    public void ContactsAmongDiscsAndBoxesBeginOnceAndThenStay(string name, int[] boxes, int switched)
    {
        var scene = new PhysicsScene();
        var row = new Entity[Discs];
        for (int i = 0; i < Discs; i++)
        {
            float x = Radius + i * (2f * Radius + Gap);
            row[i] = boxes.Contains(i) ? scene.Box("D" + i, x, 0f, 2f * Radius, 2f * Radius) : scene.Circle("D" + i, x, 0f, Radius);
        }

        scene.Step(2);
        if (switched >= 0)
            row[switched].GetComponent<Collider>()!.IsTrigger = true;
        scene.Step(Steps - 2);

        Dictionary<string, char[]> heard = Histories(scene.Events);
        for (int i = 0; i + 1 < Discs; i++)
        {
            // The switched member's solid contacts end in the third step, and a trigger a hair apart touches nothing.
            string expected = i == switched || i + 1 == switched ? "ESX.." : "ESSSS";
            Assert.Equal(name + " D" + i + "-D" + (i + 1) + ": " + expected, name + " D" + i + "-D" + (i + 1) + ": " + History(heard, "D" + i, "D" + (i + 1)));
            Assert.Equal(name + " D" + (i + 1) + "-D" + i + ": " + expected, name + " D" + (i + 1) + "-D" + i + ": " + History(heard, "D" + (i + 1), "D" + i));
        }
        Assert.Equal(name + ": " + 2 * (Discs - 1) + " pairs heard", name + ": " + heard.Count + " pairs heard");
    }

    private static void Shift(Entity[] row, float dx)
    {
        foreach (Entity e in row)
            e.Transform.Position += new Vector3(dx, 0f, 0f);
    }

    private static string History(Dictionary<string, char[]> heard, string self, string other) =>
        heard.TryGetValue(self + ">" + other, out char[]? steps) ? new string(steps) : ".....";

    /// <summary>For each receiver and other side, what it heard in each step: E, S, X, '.' for nothing, '?' for two things.</summary>
    private static Dictionary<string, char[]> Histories(List<string> events)
    {
        var heard = new Dictionary<string, char[]>();
        foreach (string e in events)
        {
            // "step:Receiver.Callback(Other)"
            int colon = e.IndexOf(':');
            int dot = e.IndexOf('.', colon);
            int open = e.IndexOf('(', dot);
            int step = int.Parse(e[..colon]);
            string callback = e[(dot + 1)..open];
            string key = e[(colon + 1)..dot] + ">" + e[(open + 1)..^1];
            if (!heard.TryGetValue(key, out char[]? steps))
                heard[key] = steps = ".....".ToCharArray();
            char mark = callback.EndsWith("Enter") ? 'E' : callback.EndsWith("Stay") ? 'S' : 'X';
            steps[step - 1] = steps[step - 1] == '.' ? mark : '?';
        }
        return heard;
    }
}
