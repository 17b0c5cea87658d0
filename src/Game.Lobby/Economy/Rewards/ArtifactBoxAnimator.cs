using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// The artifact box's animation, played in code on real time (a box opened while the game is paused still opens):
/// the box drops into view, shakes open for each reward and shows it, and at the end gives way to the grid of
/// every reward, popping in one after another. It calls the box display's handlers as its events, in the order a
/// scene's animation would: appearance end, open, present, may confirm, hide, grid laid out.
/// </summary>
public sealed class ArtifactBoxAnimator : Component
{
    public const float AppearSeconds = 0.7f;
    public const float FirstShakeSeconds = 0.4f;
    public const float ShakeSeconds = 0.25f;
    public const float PresentDelay = 0.1f;
    public const float ConfirmDelay = 0.3f;
    public const float ItemDelay = 0.06f;
    public const float ItemSeconds = 0.25f;
    public const float DropHeight = 720f;

    public UIRewardHandlerArtifactBox? Box;
    public RectTransform? BoxRect;
    public Entity? Grid;
    public List<RectTransform> GridItems = new();

    /// <summary>What belongs to the reveals (the box, the count left, the hint) and gives way to the grid.</summary>
    public List<Entity> RevealParts = new();

    private enum Phase
    {
        Appear,
        Opening,
        Revealed,
        Results,
        Done,
    }

    private Phase _phase;
    private float _time;
    private float _shake;
    private bool _presented;
    private bool _informed;
    private Vector2 _rest;
    private bool _restKnown;

    /// <summary>Where the animation stands, for the previews and tests.</summary>
    public string State => _phase.ToString();

    public void SetTrigger(string name)
    {
        switch (name)
        {
            case UIRewardHandlerArtifactBox.TriggerBoxOpenStart:
                if (_phase == Phase.Appear)
                    Open(FirstShakeSeconds);
                break;
            case UIRewardHandlerArtifactBox.TriggerBoxOpenImmediately:
                if (_phase == Phase.Appear)
                {
                    PlaceBox(0f);
                    Open(FirstShakeSeconds);
                }
                else if (_phase == Phase.Revealed || (_phase == Phase.Opening && _presented))
                {
                    // A confirm that came before the tap catcher was on still opens the next reward.
                    Box?.HideArtifactInformation();
                    Open(ShakeSeconds);
                }
                break;
            case UIRewardHandlerArtifactBox.TriggerShowArtifactResults:
                Box?.HideArtifactInformation();
                ShowBox(false, false);
                ShowReveal(false);
                if (Grid.IsAlive())
                    Grid.SetActive(true);
                foreach (RectTransform item in GridItems)
                    item.LocalScale = Vector3.Zero;
                _phase = Phase.Results;
                _time = 0f;
                break;
        }
    }

    protected override void OnEnable()
    {
        if (BoxRect.IsAlive() && !_restKnown)
        {
            _rest = BoxRect.AnchoredPosition;
            _restKnown = true;
        }
        _phase = Phase.Appear;
        _time = 0f;
        ShowBox(true, false);
        ShowReveal(true);
        if (Grid.IsAlive())
            Grid.SetActive(false);
        PlaceBox(1f);
    }

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Appear:
                float t = Math.Clamp(_time / AppearSeconds, 0f, 1f);
                float drop = 1f - t;
                PlaceBox(drop * drop * drop);
                if (t >= 1f)
                    Box?.BoxOpenStart();
                break;
            case Phase.Opening:
                if (_time < _shake)
                {
                    if (BoxRect.IsAlive())
                        BoxRect.LocalRotation = MathF.Sin(_time * 60f) * 6f * (1f - _time / _shake);
                    break;
                }
                if (BoxRect.IsAlive())
                    BoxRect.LocalRotation = 0f;
                if (!_presented)
                {
                    _presented = true;
                    ShowBox(false, true);
                    Box?.OnBoxOpenStart();
                }
                if (_time >= _shake + PresentDelay && !_informed)
                {
                    _informed = true;
                    Box?.ShowArtifactInformation();
                }
                if (_time >= _shake + PresentDelay + ConfirmDelay)
                {
                    Box?.OnBoxOpenCanConfirm();
                    _phase = Phase.Revealed;
                }
                break;
            case Phase.Results:
                for (int i = 0; i < GridItems.Count; i++)
                {
                    float local = Math.Clamp((_time - i * ItemDelay) / ItemSeconds, 0f, 1f);
                    float pop = local < 0.7f ? local / 0.7f * 1.15f : 1.15f - (local - 0.7f) / 0.3f * 0.15f;
                    GridItems[i].LocalScale = new Vector3(pop, pop, 1f);
                }
                if (_time >= GridItems.Count * ItemDelay + ItemSeconds)
                {
                    _phase = Phase.Done;
                    Box?.ShowArtifactsEnd();
                }
                break;
        }
    }

    private void Open(float seconds)
    {
        ShowBox(true, false);
        _phase = Phase.Opening;
        _time = 0f;
        _shake = seconds;
        _presented = false;
        _informed = false;
    }

    private void ShowReveal(bool value)
    {
        foreach (Entity part in RevealParts)
        {
            if (part.IsAlive())
                part.SetActive(value);
        }
    }

    private void PlaceBox(float raised)
    {
        if (BoxRect.IsAlive())
            BoxRect.AnchoredPosition = _rest + new Vector2(0f, raised * DropHeight);
    }

    private void ShowBox(bool closed, bool open)
    {
        if (Box?.imageBoxClosed is { } closedImage && closedImage.IsAlive())
            closedImage.Enabled = closed;
        if (Box?.imageBoxOpened is { } openImage && openImage.IsAlive())
            openImage.Enabled = open;
    }
}
