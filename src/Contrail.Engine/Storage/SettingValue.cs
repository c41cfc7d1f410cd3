namespace Contrail.Engine.Storage;

/// <summary>One saved value with its type, kept unboxed so reads allocate nothing.</summary>
internal readonly struct SettingValue
{
    public readonly SettingKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private SettingValue(SettingKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);
    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);
    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>Bitwise for floats, so that NaN equals itself and -0 differs from 0.</summary>
    public bool SameAs(in SettingValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
