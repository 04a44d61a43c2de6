using System.Globalization;

namespace Ringfall.Engine;

/// <summary>One parameter of an analytics event: a name with either a text or a number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double Number)
{
    public bool IsNumber => Text == null;

    public static AnalyticsParameter Of(string name, string text) => new(name, text ?? "", 0);
    public static AnalyticsParameter Of(string name, double number) => new(name, null, number);

    public override string ToString() =>
        Name + "=" + (IsNumber ? Number.ToString(CultureInfo.InvariantCulture) : Text);
}
