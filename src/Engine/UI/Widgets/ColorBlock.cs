namespace Ondravel.Engine.UI;

/// <summary>The tints a <see cref="Selectable"/> gives its graphic in each state, times <see cref="Multiplier"/>.</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled, float Multiplier = 1f)
{
    public static ColorBlock Default => new(Color.White, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
