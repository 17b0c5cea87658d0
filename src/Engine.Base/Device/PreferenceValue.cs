/*
 * Holds one int, float or text tagged with its kind; the factories zero the unused fields, so
 * SameAs can compare all of them.
 */
namespace Ondravel.Engine.Device;

/// <summary>One stored preference.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.Text, 0, 0f, value);

    /// <summary>
    /// PreferenceStore.Set changes nothing when this is true; Float.Equals treats NaN as equal to
    /// NaN, where == would mark the store unsaved again.
    /// </summary>
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
