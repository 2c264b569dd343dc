// One analytics event as a JSON line, both ways.
using System.Text;
using System.Text.Json;
using Quillix.Game;

namespace Quillix.Platform.Analytics;

/// <summary>
/// Line wraps Write for the queue and log files, the intake's batch body calls Write directly, and
/// Parse restores queued lines at start-up.
/// </summary>
internal static class EventLines
{
    public static void Write(Utf8JsonWriter w, AnalyticsEvent e, bool withStream)
    {
        w.WriteStartObject();
        // Parse requires this property, so an object written without it cannot be read back; a
        // batch names its stream once instead.
        if (withStream) w.WriteString("stream", e.Stream);
        w.WriteString("name", e.Name);
        w.WriteString("param", e.Param);
        w.WriteString("value", e.Value);
        w.WriteNumber("ts", e.Ts);
        w.WriteEndObject();
    }

    public static string Line(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so the buffer is complete only afterwards. Line breaks
        // inside strings are escaped, keeping one event per line.
        using (var w = new Utf8JsonWriter(buffer)) Write(w, e, withStream: true);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Null for a line that is not a whole event (a torn last line after a crash).</summary>
    public static AnalyticsEvent? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            // A JSON null becomes "", but a missing property throws, as does a fractional ts such
            // as 1.5.
            return new AnalyticsEvent(r.GetProperty("stream").GetString() ?? "", r.GetProperty("name").GetString() ?? "",
                r.GetProperty("param").GetString() ?? "", r.GetProperty("value").GetString() ?? "", r.GetProperty("ts").GetInt64());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
