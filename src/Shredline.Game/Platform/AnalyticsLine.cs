/*
 * Builds each record in memory with a non-indented JSON writer, which escapes line breaks inside
 * values, so a record stays on one line, as JSON Lines needs. Both kinds of record share one
 * timestamp format.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Shredline.Game.Platform;

/// <summary>Turns events into JSON lines: {"ts":"…Z","event":name,"params":{…}} or {"ts":…,"property":name,"value":…}.</summary>
public static class AnalyticsLine
{
    public static string Event(DateTime utc, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // Disposing the writer flushes it into the buffer, so the text is read only after this
        // block.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("ts", Stamp(utc));
            w.WriteString("event", name ?? "");
            if (parameters is { Count: > 0 })
            {
                w.WriteStartObject("params");
                foreach (var (key, value) in parameters)
                {
                    // Only an int stays a JSON number; other values become culture-independent
                    // text: 2.5 gives "2.5", true gives "True", null gives "".
                    if (value is int i) w.WriteNumber(key, i);
                    else w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string Property(DateTime utc, string name, string value)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("ts", Stamp(utc));
            w.WriteString("property", name ?? "");
            w.WriteString("value", value ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// ToUniversalTime leaves a Utc time alone but treats an Unspecified one as local and shifts
    /// it; digits beyond milliseconds are cut, not rounded.
    /// </summary>
    private static string Stamp(DateTime utc) =>
        DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
