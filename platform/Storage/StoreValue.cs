namespace Stoneleaf.Platform.Storage;

/// <summary>One stored value together with the type it was written as.</summary>
internal readonly struct StoreValue
{
    private StoreValue(StoreValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        Text = text;
    }

    public StoreValueKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? Text { get; }

    public static StoreValue Of(int value) => new(StoreValueKind.Int, value, 0f, null);

    public static StoreValue Of(float value) => new(StoreValueKind.Float, 0, value, null);

    public static StoreValue Of(string value) => new(StoreValueKind.String, 0, 0f, value);

    /// <summary>
    /// Exact identity: floats compare by their bits so that 0 and -0 differ and NaN equals NaN,
    /// which is what decides whether a set changed anything worth writing.
    /// </summary>
    public bool SameAs(StoreValue other) =>
        Kind == other.Kind
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
