/*
 * Converts between a dictionary of typed store values and the bytes of an indented JSON file.
 * Write puts each value out beside the name of its kind, and Read parses the whole document and
 * rebuilds the entries through ReadEntry, which takes a value only when it fits the declared type.
 * Both directions share the same constants, so changing one changes what is written and what is
 * accepted together. No state is kept between calls, and Read throws at the first bad entry, so a
 * caller does not receive part of a file.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stoneleaf.Platform.Storage;

/// <summary>
/// Reads and writes the store's JSON file: one object, key -> {"type": "int" | "float" | "string", "value": ...}.
/// Floats that are not finite are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class KeyValueFileFormat
{
    /// <summary>
    /// These texts are the file format itself. ReadEntry matches them exactly, case included, so
    /// changing one makes entries already on disk unreadable.
    /// </summary>
    private const string TypeProperty = "type";
    private const string ValueProperty = "value";
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is meant to be read by people; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, StoreValue> values)
    {
        using var buffer = new MemoryStream();
        // The writer has its own scope because disposing it flushes pending output into the
        // buffer; copying the bytes before that could lose the end of the file.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // Sorting makes the output independent of insertion order, so the same values give the
            // same bytes. Ordinal order puts "B" before "a".
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case StoreValueKind.Int:
                        writer.WriteString(TypeProperty, IntType);
                        writer.WriteNumber(ValueProperty, value.IntValue);
                        break;
                    case StoreValueKind.Float:
                        writer.WriteString(TypeProperty, FloatType);
                        WriteFloat(writer, value.FloatValue);
                        break;
                    // Any kind other than Int and Float lands here, so a kind added to the enum
                    // needs its own case or it is written as a string.
                    default:
                        writer.WriteString(TypeProperty, StringType);
                        writer.WriteString(ValueProperty, value.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Parses a whole file; throws <see cref="InvalidDataException"/> when anything in it is not as written.</summary>
    public static Dictionary<string, StoreValue> Read(byte[] bytes)
    {
        // A byte-order mark (some editors add one) is not part of the JSON.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom))
        {
            // This is a slice, not a copy: the document reads straight from the caller's array,
            // which must stay unchanged until Read returns.
            json = json[Utf8Bom.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // Rewrapped so that a caller has one exception type to catch for a bad file; the
            // parser's exception stays available as the inner one.
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the top level is not a JSON object");
            }

            var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            try
            {
                foreach (var entry in document.RootElement.EnumerateObject())
                {
                    // Assigning through the indexer lets the later of two entries with the same
                    // name win. Add would throw an ArgumentException, which the catch below does
                    // not turn into InvalidDataException.
                    values[entry.Name] = ReadEntry(entry.Name, entry.Value);
                }
            }
            catch (InvalidOperationException e)
            {
                // Text that decodes to a lone surrogate or is not UTF-8 cannot be read as a string.
                throw new InvalidDataException($"invalid text ({e.Message})", e);
            }

            return values;
        }
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities and WriteNumber throws on them, so they go out
    /// as text that TryParseNonFinite turns back.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsNaN(value))
        {
            writer.WriteString(ValueProperty, NaNText);
        }
        else if (float.IsPositiveInfinity(value))
        {
            writer.WriteString(ValueProperty, PositiveInfinityText);
        }
        else if (float.IsNegativeInfinity(value))
        {
            writer.WriteString(ValueProperty, NegativeInfinityText);
        }
        else
        {
            writer.WriteNumber(ValueProperty, value);
        }
    }

    private static StoreValue ReadEntry(string key, JsonElement entry)
    {
        // The object check must come first, because TryGetProperty throws
        // InvalidOperationException on anything else and Read would then report a plain 5 as
        // invalid text. Properties other than the two are ignored.
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty(TypeProperty, out var type)
            || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty(ValueProperty, out var value))
        {
            throw new InvalidDataException($"the entry \"{key}\" is not an object with a type and a value");
        }

        switch (type.GetString())
        {
            // The guard also covers range and fractions: 2147483648 or 1.5 declared as "int" fails
            // TryGetInt32 and ends in the default branch, which throws.
            case IntType when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var intValue):
                return StoreValue.Of(intValue);
            // A number too large for a float, such as 1e39, can parse as infinity instead of
            // failing, so the finite check is needed to reject it.
            case FloatType when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var floatValue) && float.IsFinite(floatValue):
                return StoreValue.Of(floatValue);
            case FloatType when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString(), out var special):
                return StoreValue.Of(special);
            case StringType when value.ValueKind == JsonValueKind.String:
                return StoreValue.Of(value.GetString() ?? "");
            default:
                throw new InvalidDataException(
                    string.Create(CultureInfo.InvariantCulture, $"the entry \"{key}\" has a value that does not fit its type \"{type.GetString()}\""));
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            NaNText => float.NaN,
            PositiveInfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => 0f,
        };
        // Zero stands for an unrecognised text, which works because none of the three accepted
        // texts maps to zero. Null or "abc" gives 0 and false.
        return value != 0f || float.IsNaN(value);
    }
}
