using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Autoplay;

/// <summary>The bot: a player's input only, decided each frame from what the game shows.</summary>
internal sealed class AutoplayBot : IInputSource
{
    private readonly AutoplayOptions _options;
    private readonly AutoplayObserver _observer;
    private readonly BotFinger _finger = new();
    private int _wait;

    public AutoplayBot(AutoplayOptions options, AutoplayObserver observer)
    {
        _options = options;
        _observer = observer;
    }

    public bool Finished { get; private set; }

    public void Poll(InputFrame frame)
    {
        if (!_finger.Busy && --_wait <= 0)
        {
            foreach (string n in new[] { "GuestButton", "SkipButton", "TouchArea" })
                if (TapNamed(n)) { _wait = 20; System.Console.WriteLine(_observer.Scene + " tap " + n); break; }
        }
        _finger.Deliver(frame);
    }

    private bool TapNamed(string name)
    {
        Entity? e = SceneManager.FindEntity(name);
        Button? b = e?.GetComponent<Button>();
        if (b is null || !b.IsActiveAndEnabled || !b.IsInteractable())
            return false;
        return _finger.Tap(b.Entity.GetComponent<RectTransform>()!);
    }
}
