/*
 * Checks the lobby's walking prop and the video it offers, on a small scene assembled in code.
 * Build wires a camera, the field ad and its prop; StartAds then starts the network and runs long
 * enough for a video to be ready. Tests set the delay to zero to skip the wait of 30 to 90
 * seconds, and step the host to let the prop walk. Stops and clicks are collected in one list, so
 * their order can be checked as well as their number.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Physics;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Testing;
using Ondravel.Services.Ads;
using Ondravel.Services.Screens;

using Ondravel.Game.Testing.Fixtures;
using Ondravel.Game.Core.Client.FieldAd;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;

namespace Ondravel.Game.Core.Tests.Client.FieldAd;

/// <summary>The lobby field's prop: when it walks, where from, what a tap does, and how long it waits between trips.</summary>
public sealed class FieldAdTests : GameTest
{
    /// <summary>
    /// A video is ready 0.1 seconds after the start, well inside the 0.3 seconds StartAds runs,
    /// unless a test sets NoFill first.
    /// </summary>
    private readonly LocalAdNetwork _network = new LocalAdNetwork { ReadySeconds = 0.1f }.WithScreens();
    private readonly List<string> _events = new();

    public FieldAdTests()
    {
        // The two bounds SetDelay draws between, stored as text as in the game's table.
        Table("ConstantValue_ConstantValue",
            new ConstantValue { Key = MainLobbyFieldAd.DelayMinimumKey, Value = "30" },
            new ConstantValue { Key = MainLobbyFieldAd.DelayMaximumKey, Value = "90" });
        AdNetworkImpl.Network = _network;
        Screen.SetSize(720, 1280);
    }

    /// <summary>
    /// Wires the two components to each other but leaves out the lobby's own listener that draws a
    /// new delay on each stop. A test that needs a wait after a trip has to add it.
    /// </summary>
    private (MainLobbyFieldAd FieldAd, MainLobbyFieldAdProp Prop) Build()
    {
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 6.4f;

        MainLobbyFieldAd fieldAd = new Entity("FieldAd").AddComponent<MainLobbyFieldAd>();
        // Start areas as x, y, width and height: the left one spans x -3 to -2.5 and y 1 to 2, the
        // right one x 2.5 to 3 and y -2 to -1. A start at (-2.8, 1.4) therefore crosses to (2.8,
        // 1.4).
        fieldAd.RectLeft = new Rect(-3f, 1f, 0.5f, 1f);
        fieldAd.RectRight = new Rect(2.5f, -2f, 0.5f, 1f);
        // A fixed seed makes the drawn positions and delays the same in each run.
        fieldAd.Random = new Random(12);

        var propEntity = new Entity("Prop");
        BoxCollider hit = propEntity.AddComponent<BoxCollider>();
        hit.Size = new Vector2(1f, 1f);
        hit.IsTrigger = true;
        var controller = new AnimatorController("Prop");
        controller.AddState("Walk", []);
        // The prop writes its walking direction into this parameter, and the trip test reads it
        // back.
        controller.AddParameter(MainLobbyFieldAdProp.DirectionParameter, AnimatorParameterType.Int);
        propEntity.AddComponent<Animator>().Controller = controller;
        MainLobbyFieldAdProp prop = propEntity.AddComponent<MainLobbyFieldAdProp>();
        prop.MoveSpeed = 3f;
        prop.FieldAd = fieldAd;
        prop.stopMoveEvent.AddListener(() => _events.Add("stop"));
        prop.clickEvent.AddListener(() => _events.Add("click"));
        // The prop begins hidden, so seeing it active later means that the field ad sent it off.
        propEntity.SetActive(false);
        fieldAd.Prop = prop;
        return (fieldAd, prop);
    }

    /// <summary>
    /// Call after Build and after any change to the network's settings, since the video is loaded
    /// within this time.
    /// </summary>
    private void StartAds()
    {
        AdNetworkImpl.Instance.Initialize();
        Host.RunSeconds(0.3);
    }

    [Fact]
    public void WithoutAVideoThePropNeverWalksWhileTheDelayRunsDownAndWaits()
    {
        _network.NoFill = true;
        (MainLobbyFieldAd fieldAd, MainLobbyFieldAdProp prop) = Build();
        StartAds();
        Host.RunFrames(1);
        fieldAd.delay = 1f;
        Host.RunSeconds(3);

        Assert.False(prop.Entity.ActiveInHierarchy, "the prop was shown with no video to offer");
        Assert.True(fieldAd.delay <= 0f, "the delay stopped running down while no video was ready");
        // With a delay of 1 and three seconds run, a countdown that never stopped would be near
        // -2. The margin of 0.1 leaves room for the last frame stepping slightly past zero.
        Assert.True(fieldAd.delay > -0.1f, "the delay went on past zero instead of waiting there");
    }

    /// <summary>
    /// No listener resets the delay here, so it stays at zero or below and one trip follows the
    /// other.
    /// </summary>
    [Fact]
    public void TripsAlternateBetweenTheSidesStartingOnTheLeftAndEndAtTheMirrorPoint()
    {
        (MainLobbyFieldAd fieldAd, MainLobbyFieldAdProp prop) = Build();
        StartAds();
        Host.RunFrames(1);
        fieldAd.delay = 0f;
        var trips = new List<(Vector3 From, Vector3 To, int Dir)>();
        // Read at the moment of the stop, before the next trip replaces the start, the goal and
        // the direction.
        prop.stopMoveEvent.AddListener(() => trips.Add((prop.from, prop.to, prop.GetComponent<Animator>()!.GetInteger(MainLobbyFieldAdProp.DirectionParameter))));
        // The cap of 600 steps is ten seconds. A trip is 5 to 6 units long and takes at most two
        // seconds at speed 3, so three trips fit easily and a stuck prop fails instead of hanging.
        for (int i = 0; i < 600 && trips.Count < 3; i++)
            Host.Step();

        Assert.True(trips.Count == 3, "only " + trips.Count + " trips in ten seconds");
        Rect[] expected = [fieldAd.RectLeft, fieldAd.RectRight, fieldAd.RectLeft];
        for (int i = 0; i < 3; i++)
        {
            Assert.True(expected[i].Contains(new Vector2(trips[i].From.X, trips[i].From.Y)), "trip " + (i + 1) + " did not start in its side's area: " + trips[i].From);
            Assert.Equal(new Vector3(-trips[i].From.X, trips[i].From.Y, trips[i].From.Z), trips[i].To);
            // Direction 4 means walking towards smaller x and 6 towards larger x, so the first
            // trip, from the left, carries 6.
            Assert.Equal(trips[i].To.X < trips[i].From.X ? 4 : 6, trips[i].Dir);
        }
    }

    [Fact]
    public void ATapStopsThePropBeforeItsClickIsRaised()
    {
        (MainLobbyFieldAd fieldAd, MainLobbyFieldAdProp prop) = Build();
        StartAds();
        Host.RunFrames(1);
        fieldAd.delay = 0f;
        Host.RunFrames(20);
        Assert.True(prop.IsMoving, "the prop did not set off with a video ready");
        // As the lobby wires it: a stop draws the next wait.
        prop.stopMoveEvent.AddListener(fieldAd.SetDelay);

        // The prop keeps walking after its position is read, but it moves only about 0.05 units a
        // step, so the point stays inside its box of one unit.
        Vector2 at = Camera.Main!.WorldToScreenPoint(prop.Transform.Position);
        UIInput.PressPointer(at);
        Host.Step();
        UIInput.ReleasePointer();
        Host.Step();

        // The stop has to come first: its listener draws the next wait, and the click handler then
        // finds the prop already at rest.
        Assert.Equal(["stop", "click"], _events);
        Assert.False(prop.IsMoving || prop.Entity.ActiveInHierarchy, "the tapped prop walked on");
        // The lower bound is 29 instead of 30 because the new delay may already have run down a
        // little within the same steps.
        Assert.InRange(fieldAd.delay, 29f, 90f);
    }

    /// <summary>
    /// Two ways a tap must not count: a panel over the prop takes the pointer, or the pointer is
    /// released away from the prop it was pressed on.
    /// </summary>
    [Fact]
    public void ATapUnderAnInterfaceElementOrOffThePropDoesNothing()
    {
        (MainLobbyFieldAd fieldAd, MainLobbyFieldAdProp prop) = Build();
        StartAds();
        Host.RunFrames(1);
        fieldAd.delay = 0f;
        Host.RunFrames(20);

        Canvas canvas = Canvas.Create("Cover");
        // Stretched over the whole canvas, so it covers the prop wherever its walk has brought it.
        canvas.RectTransform.CreateChild("Panel", stretch: true).Entity.AddComponent<Image>().RaycastTarget = true;
        Host.Step();
        Vector2 at = Camera.Main!.WorldToScreenPoint(prop.Transform.Position);
        UIInput.PressPointer(at);
        Host.Step();
        UIInput.ReleasePointer();
        Host.Step();
        Assert.True(_events.Count == 0, "a tap reached the prop through a panel that takes the pointer");

        canvas.Entity.Destroy();
        // One step lets the destruction take effect; otherwise the panel could still take the next
        // press, and the second half would pass for the wrong reason.
        Host.Step();
        UIInput.PressPointer(Camera.Main!.WorldToScreenPoint(prop.Transform.Position));
        Host.Step();
        UIInput.MovePointer(new Vector2(5f, 5f));
        UIInput.ReleasePointer();
        Host.Step();
        Assert.True(_events.Count == 0, "a press on the prop released elsewhere counted as a tap");
    }

    // Columns: case, whether the server accepts, the popups that follow.
    public static TheoryData<string, bool, string[]> VideoPurchases => new()
    {
        { "a charge left", true, [] },
        { "no charge left", false, ["The connection was lost.\nNo video charge is left."] },
    };

    /// <summary>
    /// Follows a click through the video, its closing, the delayed report and the purchase request,
    /// then answers as the server would. An accepted purchase stores the new charges under the
    /// product id; a refused one shows the popup and leaves the account without that entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(VideoPurchases))]
    public void ARewardedVideoBuysTheVideoCoinsWithoutAReceipt(string name, bool accepted, string[] popups)
    {
        var functions = new FakeFunctions();
        global::Ondravel.Game.Core.Client.Server.Functions = functions;
        var shown = new List<string>();
        // Replaces the real popup with a recorder of its text, so the exact wording can be
        // compared.
        ClientOverlay.ShowOneButtonPopup = (text, _, _, _) => shown.Add(text);
        UseEnglishTexts(("${error.networking}", "The connection was lost."), ("${shop.nocharge}", "No video charge is left."));
        Table("ContentsUnlock_ContentsUnlock");
        AccountManager.SetUser(TestUsers.NewUser("u1"));
        (MainLobbyFieldAd fieldAd, _) = Build();
        StartAds();

        fieldAd.OnClickAd();
        // Each wait is the network's own duration plus 0.2 seconds of slack. The video has to run
        // to its end before it is closed, or the reward would not be earned.
        Host.RunSeconds(_network.VideoSeconds + 0.2);
        _network.CloseVideo();
        Host.RunSeconds(AdNetworkImpl.CloseReportDelay + 0.2);

        Assert.True(functions.Calls.Count == 1, name + ": the rewarded video bought nothing");
        BuyProductRequest request = BuyProductRequest.Parser.ParseFrom(Convert.FromBase64String(functions.Last.Argument));
        Assert.Equal((MainLobbyFieldAd.FreeCoinProductId, ""), (request.ProductId, request.Receipt));
        // The account ends up with a decoded copy of this message; the later comparison works
        // because protobuf messages compare by value.
        var charges = new global::GameData.AdProductData { StackCount = 2, LastUpdatedAt = 1000 };
        var response = accepted
            ? new BuyProductResponse { Success = true, AdProductData = charges, Wallet = new global::GameData.Wallet() }
            : new BuyProductResponse { Success = false, Message = "${shop.nocharge}" };
        functions.Last.Reply.SetResult(Convert.ToBase64String(Google.Protobuf.MessageExtensions.ToByteArray(response)));
        Host.RunFrames(2);

        Assert.Equal(popups, shown);
        global::GameData.User user = AccountManager.CurrentUser!.Data!;
        if (accepted)
            Assert.Equal(charges, user.AdProducts[MainLobbyFieldAd.FreeCoinProductId]);
        else
            Assert.False(user.AdProducts.ContainsKey(MainLobbyFieldAd.FreeCoinProductId), name + ": a refusal changed the video charges");
    }

    [Fact]
    public void TheDelayIsDrawnBetweenTheTwoConstants()
    {
        (MainLobbyFieldAd fieldAd, _) = Build();
        var delays = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            fieldAd.SetDelay();
            delays.Add(fieldAd.delay);
        }

        Assert.All(delays, d => Assert.InRange(d, 30f, 90f));
        // The widest possible spread is 60, from 30 to 90. Two hundred draws covering more than 40
        // rule out a constant or a narrow range.
        Assert.True(delays.Max() - delays.Min() > 40f, "the delays hardly vary: " + delays.Min() + " to " + delays.Max());
    }
}
