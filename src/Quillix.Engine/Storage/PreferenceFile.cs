// One store file of typed values: a readable JSON document, replaced whole on every save so that a
// crash leaves either the old file or the new one, never a mix.
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillix.Engine.Storage;

/// <summary>The file could not be read as a store: not JSON, the wrong shape, or wrong value types.</summary>
public sealed class PreferenceFormatException(string message, Exception? inner = null) : FormatException(message, inner);

public sealed class PreferenceFile
{
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; the writer still escapes quotes and controls.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public PreferenceFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Where a save is written before it is renamed over <see cref="Path"/>.</summary>
    public string TempPath => Path + ".tmp";

    /// <summary>
    /// Why the last <see cref="Load"/> could not read the file (no permission, an I/O error), or null. Such a
    /// file is not damaged: it stays where it is, and the store must not save over it.
    /// </summary>
    public string? Unreadable { get; private set; }

    private string? _warnedUnreadable;

    /// <summary>How many entries the last <see cref="Load"/> saved out of a damaged file (0 when it was whole).</summary>
    public int Recovered { get; private set; }

    /// <summary>
    /// Reads the store. A missing file is an empty store; a temp file left by a crashed save is removed; a
    /// file that may not be read is left alone (see <see cref="Unreadable"/>) and answers an empty store; a
    /// damaged file is moved aside and every entry complete before the damage is kept. Never throws for
    /// what is on disk.
    /// </summary>
    public Dictionary<string, PrefValue> Load()
    {
        Unreadable = null;
        Recovered = 0;
        RemoveLeftoverTemp();
        switch (StoreFiles.TryRead(Path, out var bytes, out var problem))
        {
            case StoreFiles.ReadResult.Missing:
                return NewMap();
            case StoreFiles.ReadResult.Unreadable:
                Unreadable = problem;
                // Read again at every save try: said once, not at every try.
                if (problem != _warnedUnreadable)
                    Log.Warning($"Preference file '{Path}' cannot be read ({problem}); it is left as it is and not saved over");
                _warnedUnreadable = problem;
                return NewMap();
        }
        _warnedUnreadable = null;
        try
        {
            return Parse(bytes);
        }
        catch (PreferenceFormatException e)
        {
            var kept = Recover(bytes);
            Recovered = kept.Count;
            var movedTo = StoreFiles.MoveAside(Path, "damaged");
            Log.Warning($"Preference file '{Path}' is damaged ({e.Message}); kept {kept.Count} complete entries"
                + (movedTo is null ? " (the damaged file could not be moved aside)" : $" and moved the damaged file to '{movedTo}'"));
            return kept;
        }
    }

    /// <summary>Writes every value to the temp file, flushes it to disk, then renames it over the file.</summary>
    public void Save(IEnumerable<KeyValuePair<string, PrefValue>> values) => StoreFiles.WriteReplacing(Path, Serialize(values));

    /// <summary>True when the text survives a trip through the UTF-8 file unchanged (no lone surrogates).</summary>
    public static bool IsStorable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PrefValue>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var sorted = values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, value) in sorted)
            {
                // The writer would quietly replace a lone surrogate, and the key or text would come back changed.
                if (!IsStorable(key)) throw new ArgumentException($"Preference key '{key}' is not valid Unicode text");
                w.WriteStartObject(key);
                if (value.TryGetInt(out var i)) w.WriteNumber("int", i);
                else if (value.TryGetFloat(out var f))
                {
                    if (float.IsFinite(f)) w.WriteNumber("float", f);
                    else w.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                }
                else if (value.TryGetString(out var s))
                {
                    if (!IsStorable(s)) throw new ArgumentException($"Preference '{key}' holds text that is not valid Unicode");
                    w.WriteString("string", s);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Reads a whole store; anything the writer would not have written is a format error.</summary>
    public static Dictionary<string, PrefValue> Parse(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, ReaderOptions); }
        catch (JsonException e) { throw new PreferenceFormatException("not JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new PreferenceFormatException("the top level is not an object");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != FormatVersion)
                throw new PreferenceFormatException($"no version {FormatVersion}");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new PreferenceFormatException("no \"values\" object");
            var map = NewMap();
            try
            {
                foreach (var entry in values.EnumerateObject())
                {
                    var value = ReadValue(entry.Name, entry.Value);
                    if (!map.TryAdd(entry.Name, value)) throw new PreferenceFormatException($"key '{entry.Name}' appears twice");
                }
            }
            catch (InvalidOperationException e)
            {
                // Text that JSON allows but UTF-16 cannot hold (an escaped lone surrogate).
                throw new PreferenceFormatException("unreadable text: " + e.Message, e);
            }
            return map;
        }
    }

    private static PrefValue ReadValue(string entry, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad(entry, "is not an object");
        PrefValue? result = null;
        foreach (var p in e.EnumerateObject())
        {
            if (result is not null) throw Bad(entry, "has more than one value");
            result = p.Name switch
            {
                "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) => PrefValue.Of(i),
                "float" when ReadFloat(p.Value) is { } f => PrefValue.Of(f),
                "string" when p.Value.ValueKind == JsonValueKind.String => PrefValue.Of(p.Value.GetString()!),
                _ => throw Bad(entry, $"has an unreadable \"{p.Name}\" value"),
            };
        }
        return result ?? throw Bad(entry, "has no value");
    }

    private static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        return null;
    }

    private static PreferenceFormatException Bad(string entry, string what) => new($"key '{entry}' {what}");

    private static Dictionary<string, PrefValue> NewMap() => new(StringComparer.Ordinal);

    /// <summary>
    /// Every entry of <c>"values"</c> that is complete and readable before the file breaks off or goes bad,
    /// in the layout the writer makes; the first duplicate key wins.
    /// </summary>
    public static Dictionary<string, PrefValue> Recover(byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        var map = NewMap();
        var reader = new Utf8JsonReader(utf8, isFinalBlock: false, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return map;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                if (!reader.Read()) return map;
                // Another format's values are not this one's to guess at.
                if (name == "version" && (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v) || v != FormatVersion))
                    return map;
                if (name != "values" || reader.TokenType != JsonTokenType.StartObject)
                {
                    if (!reader.TrySkip()) return map;
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    if (!reader.Read()) return map;
                    var start = (int)reader.TokenStartIndex;
                    if (!reader.TrySkip()) return map; // cut off inside this entry: it is not complete
                    var end = (int)reader.BytesConsumed;
                    try
                    {
                        using var one = JsonDocument.Parse(utf8.AsMemory(start, end - start), ReaderOptions);
                        if (!IsStorable(key)) continue;
                        map.TryAdd(key, ReadValue(key, one.RootElement));
                    }
                    catch (Exception e) when (e is JsonException or PreferenceFormatException or InvalidOperationException)
                    {
                        // One unreadable entry; the ones after it may still be whole.
                    }
                }
                return map;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The text goes bad here; what was read before it stands.
        }
        return map;
    }

    private void RemoveLeftoverTemp()
    {
        if (!File.Exists(TempPath)) return;
        // A save that never reached its rename: the old file is still the good one.
        if (StoreFiles.TryDelete(TempPath)) Log.Warning($"Removed '{TempPath}', left by a save that did not finish");
    }
}
