using System.Numerics;
using Ondravel.Engine.Physics;

namespace Ondravel.Engine.Tests.Physics;

/// <summary>
/// The crowd pass pushes only the discs that stand where the crowd is packed tighter than it settles, each by the
/// pressure where it stands. The pass keeps the pressed discs' pushes apart from the rest, so a lone disc listed
/// among packed ones must stay where it is, and each packed disc must get its own push whatever order the two kinds
/// come in.
/// </summary>
public sealed class CrowdPressureTests
{
    private const int Side = 8; // a square pile of Side x Side discs
    private const int Lone = 8; // discs on a ring around it, far from the pile and from each other
    private const float Radius = 0.25f;

    // how the lone discs are listed among the packed ones: after every how many packed discs (0: all before them)
    public static TheoryData<string, int> Orders => new()
    {
        { "lone discs first", 0 },
        { "one lone disc after each packed one", 1 },
        { "one lone disc after every seven packed ones", 7 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void OnlyPackedDiscsArePushedAndEachByWhereItStands(string order, int every)
    {
        Vector2[] alone = PushesListed(int.MaxValue); // every lone disc listed after the pile
        Vector2[] pushes = PushesListed(every);

        for (int disc = Side * Side; disc < Side * Side + Lone; disc++)
            Assert.True(pushes[disc] == Vector2.Zero, $"{order}: lone disc {disc} was pushed by {pushes[disc]}");
        int outward = 0;
        for (int disc = 0; disc < Side * Side; disc++)
        {
            // The sums of the areas come in another order, so the pressure may differ by a rounding.
            Assert.True(Vector2.Distance(pushes[disc], alone[disc]) < 1e-5f,
                $"{order}: packed disc {disc} was pushed by {pushes[disc]}, listed before the lone ones by {alone[disc]}");
            Vector2 fromMiddle = PileDisc(disc) - PileMiddle;
            if (fromMiddle.Length() > 0.4f * Side * Spacing && Vector2.Dot(pushes[disc], fromMiddle) > 0f)
                outward++;
        }
        // The discs round the pile's edge stand on the pressure's slope down and out of it.
        Assert.True(outward >= 4 * (Side - 2), $"{order}: only {outward} discs round the pile's edge were pushed out of it");
    }

    private const float Spacing = 0.4f; // closer than discs of this radius settle, well short of touching deep

    private static Vector2 PileMiddle => new(0.5f * (Side - 1) * Spacing, 0.5f * (Side - 1) * Spacing);

    private static Vector2 PileDisc(int disc) => new((disc % Side) * Spacing, (disc / Side) * Spacing);

    private static Vector2 LoneDisc(int lone)
    {
        float angle = lone * MathF.Tau / Lone;
        return PileMiddle + 6f * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Each disc's push (by disc: the pile's first, then the lone ones), with the lone discs listed as <paramref name="every"/> says.</summary>
    private static Vector2[] PushesListed(int every)
    {
        var listed = new List<int>();
        int nextLone = Side * Side;
        for (int disc = 0; disc < Side * Side; disc++)
        {
            // none yet with every lone disc listed first or last; one before each run of every packed discs otherwise
            bool loneNow = every == 0 || (every != int.MaxValue && disc % every == 0);
            while (loneNow && nextLone < Side * Side + Lone && (every != 0 || disc == 0))
            {
                listed.Add(nextLone++);
                loneNow = every == 0;
            }
            listed.Add(disc);
        }
        while (nextLone < Side * Side + Lone)
            listed.Add(nextLone++);

        var infos = new ShapeInfo[listed.Count];
        var bodies = new SolveBody[listed.Count + 1];
        for (int place = 0; place < listed.Count; place++)
        {
            int disc = listed[place];
            infos[place] = new ShapeInfo
            {
                Center = disc < Side * Side ? PileDisc(disc) : LoneDisc(disc - Side * Side),
                Radius = Radius, Body = place, Proxy = disc, InverseMass = 1f, Kind = BodyType.Dynamic, Disc = true,
            };
            bodies[place].InverseMass = 1f;
        }
        new CrowdPressure().Apply(infos, infos.Length, bodies);
        var pushes = new Vector2[listed.Count];
        for (int place = 0; place < listed.Count; place++)
            pushes[listed[place]] = bodies[place].Correction;
        return pushes;
    }
}
