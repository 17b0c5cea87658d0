/*
 * Holds a name with one typed value, immutable once built. The factories fill the value property
 * that matches the kind and leave the others null or zero, which lets equality compare every
 * property without looking at the kind first. Readers check Kind before taking a typed value, as
 * AnalyticsLogFile does, or use ValueText for any kind.
 */
using System.Globalization;

namespace Ondravel.Services.Analytics;

/// <summary>One named parameter of an analytics event: a text, a 64-bit integer or a double.</summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, string? text, long integer, double real)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        TextValue = text;
        IntegerValue = integer;
        RealValue = real;
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    public string? TextValue { get; }

    public long IntegerValue { get; }

    public double RealValue { get; }

    /// <summary>
    /// A null value is stored as "", so Text("a", null) equals Text("a", "").
    /// </summary>
    public static AnalyticsParameter Text(string name, string? value) => new(name, AnalyticsValueKind.Text, value ?? "", 0, 0);

    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsValueKind.Integer, null, value, 0);

    public static AnalyticsParameter Real(string name, double value) => new(name, AnalyticsValueKind.Real, null, 0, value);

    /// <summary>The value as it would be written: the text itself, or the number in invariant form.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsValueKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Real => RealValue.ToString("R", CultureInfo.InvariantCulture),
        _ => TextValue ?? "",
    };

    /// <summary>
    /// Kind takes part, so Integer("n", 1) and Real("n", 1) differ. RealValue uses Equals because
    /// == is false for two NaN values, which would make such a parameter unequal to itself.
    /// </summary>
    public bool Equals(AnalyticsParameter other) =>
        Name == other.Name && Kind == other.Kind && TextValue == other.TextValue
        && IntegerValue == other.IntegerValue && RealValue.Equals(other.RealValue);

    public override bool Equals(object? obj) => obj is AnalyticsParameter other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Name, Kind, TextValue, IntegerValue, RealValue);

    public override string ToString() => Name + "=" + ValueText;

    public static bool operator ==(AnalyticsParameter left, AnalyticsParameter right) => left.Equals(right);

    public static bool operator !=(AnalyticsParameter left, AnalyticsParameter right) => !left.Equals(right);
}
