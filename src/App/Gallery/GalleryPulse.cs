using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.App.Gallery;

/// <summary>Keeps the gallery's fills moving, so a look at the window shows the widgets are live.</summary>
public sealed class GalleryPulse : Component
{
    public Image? Clockwise;
    public Image? CounterClockwise;
    public Slider? Mana;
    public Label? ManaText;

    private int _shownMana = -1;

    protected override void Update()
    {
        float t = Time.UnscaledSinceStart;
        // Slow enough that the screenshot after two seconds still shows clearly partial fills.
        float phase = 0.5f + 0.3f * MathF.Sin(t * 0.8f);
        if (Clockwise is not null)
            Clockwise.FillAmount = phase;
        if (CounterClockwise is not null)
            CounterClockwise.FillAmount = 1f - phase;
        if (Mana is not null)
        {
            Mana.Value = phase;
            int mana = (int)MathF.Round(phase * 100f);
            if (mana != _shownMana && ManaText is not null)
            {
                _shownMana = mana;
                ManaText.Text = mana + " / 100";
            }
        }
    }
}
