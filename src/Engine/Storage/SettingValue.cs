namespace Ringfall.Engine;

/// <summary>One stored value with its type; a struct so that writing an integer or float allocates nothing.</summary>
public readonly struct SettingValue
{
    private SettingValue(SettingType type, int intValue, float floatValue, string? stringValue)
    {
        Type = type;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public SettingType Type { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    public static SettingValue FromInt(int value) => new(SettingType.Int, value, 0f, null);

    public static SettingValue FromFloat(float value) => new(SettingType.Float, 0, value, null);

    public static SettingValue FromString(string value) => new(SettingType.String, 0, 0f, value);
}
