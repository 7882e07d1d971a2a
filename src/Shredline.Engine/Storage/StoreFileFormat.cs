using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Shredline.Engine.Storage;

/// <summary>
/// The on-disk text form of the store: a small JSON document that a player can read and edit.
/// <code>
/// {
///   "format": "shredline-store",
///   "version": 1,
///   "entries": {
///     "CompletedLevel": { "int": 3 },
///     "BestDistance_Woods": { "float": 1234.5 },
///     "LastUsedName": { "string": "Rex" }
///   }
/// }
/// </code>
/// Each entry names its type, so a value reads back as the type it was written with. Floats use the
/// shortest text that parses back to the same bits; NaN and the infinities, which JSON numbers cannot
/// hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class StoreFileFormat
{
    public const string FormatName = "shredline-store";
    public const int CurrentVersion = 1;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML, so keep non-ASCII text and quotes readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // Be forgiving with hand-edited files.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Writes the entries, in ordinal key order, into <paramref name="output"/>.</summary>
    /// <param name="sortScratch">Reused key buffer; grown when too small, cleared after use.</param>
    public static void Write(
        Dictionary<string, StoreEntry> entries,
        Utf8JsonWriter writer,
        ref string[] sortScratch)
    {
        int count = entries.Count;
        if (sortScratch.Length < count)
        {
            sortScratch = new string[Math.Max(count, sortScratch.Length * 2)];
        }

        entries.Keys.CopyTo(sortScratch, 0);
        Array.Sort(sortScratch, 0, count, StringComparer.Ordinal);

        Span<byte> number = stackalloc byte[32];
        writer.WriteStartObject();
        writer.WriteString("format", FormatName);
        writer.WriteNumber("version", CurrentVersion);
        writer.WriteStartObject("entries");
        for (int i = 0; i < count; i++)
        {
            string key = sortScratch[i];
            StoreEntry entry = entries[key];
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case StoreValueKind.Int:
                    writer.WriteNumber(IntTag, entry.Int);
                    break;
                case StoreValueKind.Float:
                    WriteFloat(writer, entry.Float, number);
                    break;
                case StoreValueKind.String:
                    writer.WriteString(StringTag, entry.Text);
                    break;
                default:
                    throw new InvalidOperationException($"Entry '{key}' has no value kind.");
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        Array.Clear(sortScratch, 0, count);
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value, Span<byte> scratch)
    {
        writer.WritePropertyName(FloatTag);
        if (float.IsNaN(value))
        {
            writer.WriteStringValue(NaNText);
        }
        else if (float.IsPositiveInfinity(value))
        {
            writer.WriteStringValue(PositiveInfinityText);
        }
        else if (float.IsNegativeInfinity(value))
        {
            writer.WriteStringValue(NegativeInfinityText);
        }
        else
        {
            // "R" gives the shortest text that parses back to the same bits, including "-0".
            if (!value.TryFormat(scratch, out int written, "R", CultureInfo.InvariantCulture))
            {
                throw new InvalidOperationException("Float text did not fit the scratch buffer.");
            }

            writer.WriteRawValue(scratch[..written], skipInputValidation: true);
        }
    }

    /// <summary>
    /// Reads a whole store file. Returns false with <paramref name="error"/> set when the file as a whole
    /// cannot be read (not JSON, truncated, not shaped like a store file). Single entries that cannot be
    /// understood are skipped and described in <paramref name="skipped"/>; the rest is kept.
    /// </summary>
    public static bool TryRead(
        ReadOnlyMemory<byte> data,
        Dictionary<string, StoreEntry> into,
        List<string> skipped,
        out string? error)
    {
        ReadOnlySpan<byte> span = data.Span;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            data = data[3..];
        }

        if (data.IsEmpty)
        {
            error = "the file is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data, ReaderOptions);
        }
        catch (JsonException e)
        {
            error = $"it is not valid JSON ({e.Message})";
            return false;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "its top level is not a JSON object";
                return false;
            }

            if (!root.TryGetProperty("entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
            {
                error = "it has no \"entries\" object";
                return false;
            }

            foreach (JsonProperty property in entries.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out StoreEntry entry, out string? problem))
                {
                    // A key written twice (only possible by hand) keeps its last value.
                    into[property.Name] = entry;
                }
                else
                {
                    skipped.Add($"'{property.Name}': {problem}");
                }
            }
        }

        error = null;
        return true;
    }

    private static bool TryReadEntry(JsonElement element, out StoreEntry entry, out string? problem)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = "the entry is not an object";
            return false;
        }

        int tags = 0;
        JsonProperty tagged = default;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            tagged = property;
            tags++;
        }

        if (tags != 1)
        {
            problem = "the entry must hold exactly one of \"int\", \"float\" or \"string\"";
            return false;
        }

        JsonElement value = tagged.Value;
        switch (tagged.Name)
        {
            case IntTag:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    entry = StoreEntry.FromInt(i);
                    problem = null;
                    return true;
                }

                problem = "\"int\" is not a 32-bit whole number";
                return false;

            case FloatTag:
                if (TryReadFloat(value, out float f))
                {
                    entry = StoreEntry.FromFloat(f);
                    problem = null;
                    return true;
                }

                problem = "\"float\" is not a number";
                return false;

            case StringTag:
                if (value.ValueKind == JsonValueKind.String)
                {
                    entry = StoreEntry.FromString(value.GetString()!);
                    problem = null;
                    return true;
                }

                problem = "\"string\" is not a JSON string";
                return false;

            default:
                problem = $"unknown value type \"{tagged.Name}\"";
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out result);
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case NaNText:
                    result = float.NaN;
                    return true;
                case PositiveInfinityText:
                    result = float.PositiveInfinity;
                    return true;
                case NegativeInfinityText:
                    result = float.NegativeInfinity;
                    return true;
            }
        }

        result = 0f;
        return false;
    }

    /// <summary>Creates the writer used for every flush of one store; reset onto the buffer each time.</summary>
    public static Utf8JsonWriter CreateWriter(IBufferWriter<byte> output) => new(output, WriterOptions);
}
