/*
 * Checks the delivery rules of the message bus UIMessageManager. Listeners are held by key and run
 * within Send, in the order they were added, and a Send keeps to the listeners it began with. Most
 * tests add handlers of the nested Owner class, send messages and compare the shared call list,
 * whose entries read "name:message", so one comparison shows who ran, with what and in which
 * order. Removal goes by owner and method, not by delegate object.
 */
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class UIMessageManagerTests : GameTest
{
    private const string Key = UIMessageKey.NewContentClearCharacter;

    /// <summary>
    /// Starts empty for each test, as xUnit makes a new instance of the class for every one.
    /// </summary>
    private readonly List<string> _calls = new();

    [Fact]
    public void SendUnderAKeyNoOneListensToDoesNothing()
    {
        // There is nothing to assert: the test passes if neither call throws, be it a defined key
        // with a null message or a key never used before.
        UIMessageManager.Instance.Send(UIMessageKey.DailyShopUpdated, null);
        UIMessageManager.Instance.Send("never.used", "x");
    }

    [Fact]
    public void AKeyHasListenersOnlyWhileSomeoneListens()
    {
        var owner = new Owner("owner", _calls);
        UIMessageManager bus = UIMessageManager.Instance;
        Assert.False(bus.HasListeners(UIMessageKey.MagicSpecializationUnlocked), "a key nobody ever listened to has listeners");
        bus.AddListener(UIMessageKey.MagicSpecializationUnlocked, owner.Handle);
        Assert.True(bus.HasListeners(UIMessageKey.MagicSpecializationUnlocked), "a key with a listener reports none");
        Assert.False(bus.HasListeners(Key), "another key reports the listener");
        bus.RemoveListener(UIMessageKey.MagicSpecializationUnlocked, owner.Handle);
        Assert.False(bus.HasListeners(UIMessageKey.MagicSpecializationUnlocked), "a key whose last listener left still has listeners");
    }

    [Fact]
    public void ListenersAreCalledInOrderAddedWithTheMessage()
    {
        var first = new Owner("first", _calls);
        var second = new Owner("second", _calls);
        UIMessageManager.Instance.AddListener(Key, first.Handle);
        UIMessageManager.Instance.AddListener(Key, second.Handle);
        // Would add another "first:1001" if Send reached listeners of other keys.
        UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearJournal, first.Handle);

        UIMessageManager.Instance.Send(Key, "1001");

        Assert.Equal(["first:1001", "second:1001"], _calls);
    }

    [Fact]
    public void ADuplicateListenerIsCalledTwiceAndOneRemoveLeavesOne()
    {
        var owner = new Owner("owner", _calls);
        UIMessageManager bus = UIMessageManager.Instance;
        // Adding twice makes two entries. Message "a" therefore arrives twice, the single removal
        // takes one entry away, and "b" arrives once.
        bus.AddListener(Key, owner.Handle);
        bus.AddListener(Key, owner.Handle);

        bus.Send(Key, "a");
        // A fresh delegate of the same owner and method is the same listener.
        bus.RemoveListener(Key, owner.Handle);
        bus.Send(Key, "b");

        Assert.Equal(["owner:a", "owner:a", "owner:b"], _calls);
    }

    [Fact]
    public void RemovingWhatIsNotThereChangesNothing()
    {
        var owner = new Owner("owner", _calls);
        var stranger = new Owner("stranger", _calls);
        UIMessageManager bus = UIMessageManager.Instance;
        bus.AddListener(Key, owner.Handle);

        // Handle is the same method here but belongs to another Owner, so it must not match the
        // one that was added.
        bus.RemoveListener(Key, stranger.Handle);
        bus.RemoveListener("no.such.key", owner.Handle);
        bus.Send(Key, "x");

        Assert.Equal(["owner:x"], _calls);
    }

    [Fact]
    public void AListenerThatRemovesItselfLetsTheOthersOfTheSameSendRun()
    {
        UIMessageManager bus = UIMessageManager.Instance;
        var after = new Owner("after", _calls);
        // Declared before the lambda is assigned, because the lambda refers to the variable to
        // take itself off.
        Action<object?>? once = null;
        once = msg =>
        {
            _calls.Add("once:" + msg);
            bus.RemoveListener(Key, once!);
            bus.RemoveListener(Key, after.Handle);
        };
        bus.AddListener(Key, once);
        bus.AddListener(Key, after.Handle);

        bus.Send(Key, 1);
        bus.Send(Key, 2);

        // The first Send still reaches "after", although it was removed while that Send was
        // running. The second finds no listener left, so neither name appears with 2.
        Assert.Equal(["once:1", "after:1"], _calls);
    }

    [Fact]
    public void AListenerAddedDuringASendHearsOnlyTheNextOne()
    {
        UIMessageManager bus = UIMessageManager.Instance;
        var late = new Owner("late", _calls);
        // This listener stays on and adds "late" at each Send. During the second Send one "late"
        // is present and hears 2; the one added then would be heard from a third Send on.
        bus.AddListener(Key, _ => bus.AddListener(Key, late.Handle));

        bus.Send(Key, 1);
        Assert.Empty(_calls);
        bus.Send(Key, 2);

        Assert.Equal(["late:2"], _calls);
    }

    [Fact]
    public void AFailingListenerStopsTheRestAndReachesTheSender()
    {
        UIMessageManager bus = UIMessageManager.Instance;
        var after = new Owner("after", _calls);
        bus.AddListener(Key, _ => throw new InvalidOperationException("listener broke"));
        bus.AddListener(Key, after.Handle);

        // The exception leaves Send with its own type, as Assert.Throws accepts no other, and
        // "after" is not called.
        Assert.Throws<InvalidOperationException>(() => bus.Send(Key, 1));
        Assert.Empty(_calls);
    }

    [Fact]
    public void TheBusSurvivesSceneLoadsAndRemovalNeverMakesIt()
    {
        var owner = new Owner("owner", _calls);
        // Must run before anything touches Instance, which makes the bus. PickInstance gives null
        // while there is none, so the removal is passed over.
        UIMessageManager.PickInstance?.RemoveListener(Key, owner.Handle);
        Assert.False(UIMessageManager.TryInstance, "taking a listener off through PickInstance made the bus");

        UIMessageManager bus = UIMessageManager.Instance;
        bus.AddListener(Key, owner.Handle);
        SceneManager.Register("NewUI", _ => { });
        SceneManager.Load("NewUI");

        // The bus has to be the same object after the load; the message sent next shows that its
        // listener was kept too.
        Assert.Same(bus, UIMessageManager.PickInstance);
        bus.Send(Key, "kept");
        Assert.Equal(["owner:kept"], _calls);
    }

    private sealed class Owner(string name, List<string> calls)
    {
        /// <summary>
        /// Each use of owner.Handle makes a new delegate, but delegates with the same target and
        /// method are equal, so a listener can be removed without keeping the one that was added.
        /// </summary>
        public void Handle(object? msg) => calls.Add(name + ":" + msg);
    }
}
