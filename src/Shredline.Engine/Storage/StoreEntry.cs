namespace Shredline.Engine.Storage;

/// <summary>One typed value of the store. Only the field matching <see cref="Kind"/> is meaningful.</summary>
internal readonly struct StoreEntry
{
    public readonly StoreValueKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private StoreEntry(StoreValueKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static StoreEntry FromInt(int value) => new(StoreValueKind.Int, value, 0f, null);

    public static StoreEntry FromFloat(float value) => new(StoreValueKind.Float, 0, value, null);

    public static StoreEntry FromString(string value) => new(StoreValueKind.String, 0, 0f, value);

    public bool IsInt(int value) => Kind == StoreValueKind.Int && Int == value;

    /// <summary>Bitwise comparison, so -0 differs from 0 and a stored NaN equals itself.</summary>
    public bool IsFloat(float value) =>
        Kind == StoreValueKind.Float && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(value);

    public bool IsString(string value) => Kind == StoreValueKind.String && string.Equals(Text, value, StringComparison.Ordinal);
}
