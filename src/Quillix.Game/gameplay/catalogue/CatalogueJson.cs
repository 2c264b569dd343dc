// Reads catalogue text into records. Keys match by exact name; a JSON null or a value of the wrong
// JSON type reads as the field's empty value, so one odd entry never costs the whole catalogue.
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillix.Game;

public static class CatalogueJson
{
    /// <summary>The catalogue in <paramref name="text"/>, or null when it is not a JSON object. Names are held to what the screens show.</summary>
    public static GameRoot? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return Bounded(JsonSerializer.Deserialize(text, CatalogueJsonContext.Default.GameRoot)); }
        catch (JsonException) { return null; }
    }

    /// <summary>The catalogue in UTF-8 <paramref name="utf8"/> (a byte-order mark is allowed), or null.</summary>
    public static GameRoot? TryParse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        if (utf8.IsEmpty) return null;
        try { return Bounded(JsonSerializer.Deserialize(utf8, CatalogueJsonContext.Default.GameRoot)); }
        catch (JsonException) { return null; }
    }

    // A downloaded catalogue may carry a title of any length; the world map and the headers show a line.
    private static GameRoot? Bounded(GameRoot? root)
    {
        if (root is null) return null;
        foreach (var c in root.cat)
        {
            c.cn = ShownText.Cut(c.cn, ShownText.MaxTitle);
            c.ct = ShownText.Cut(c.ct, ShownText.MaxTitle);
            foreach (var l in c.levels) l.ln = ShownText.Cut(l.ln, ShownText.MaxTitle);
        }
        return root;
    }

    /// <summary>
    /// A catalogue that can be played to its end: it has categories, every category has levels and every
    /// level puzzles, each with an answer the digit pad can type and the answer boxes can show. One empty level would leave the player
    /// stuck there for good.
    /// </summary>
    public static bool IsUsable(GameRoot? root) =>
        root is not null && root.cat.Length > 0
        && root.cat.All(c => c.levels.Length > 0 && c.levels.All(l => l.puzzles.Length > 0 && l.puzzles.All(HasAnswer)));

    /// <summary>The most digits an answer may have: the puzzle screen has this many answer boxes.</summary>
    public const int MaxAnswerDigits = 6;

    private static bool HasAnswer(Puzzle p) => p.ans.Length is > 0 and <= MaxAnswerDigits && p.ans.All(char.IsAsciiDigit);
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    Converters = [typeof(LenientStringConverter), typeof(LenientInt32Converter)])]
[JsonSerializable(typeof(GameRoot))]
[JsonSerializable(typeof(Category))]
[JsonSerializable(typeof(Level))]
[JsonSerializable(typeof(Puzzle))]
[JsonSerializable(typeof(Hint))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;

/// <summary>Only a JSON string is text; anything else (null, numbers, objects) reads as "".</summary>
internal sealed class LenientStringConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return reader.GetString() ?? "";
        reader.Skip();
        return "";
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}

/// <summary>Only a JSON integer that fits 32 bits is a number; anything else reads as 0.</summary>
internal sealed class LenientInt32Converter : JsonConverter<int>
{
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value)) return value;
        reader.Skip();
        return 0;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

/// <summary>
/// An array of records: anything but an array reads as empty, and an entry that is not an object
/// becomes an empty record, so the positions (which are the records' identity) stay where they were.
/// </summary>
internal sealed class LenientArrayConverter<T> : JsonConverter<T[]> where T : class, new()
{
    private JsonTypeInfo<T>? _info;
    private JsonConverter<T>? _element;

    public override bool HandleNull => true;

    public override T[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return [];
        }
        // The element converter reads in place; a nested serializer call would scan each value twice.
        var element = _element ??= (JsonConverter<T>)Info(options).Converter;
        var items = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                items.Add(element.Read(ref reader, typeof(T), options) ?? new T());
            }
            else
            {
                reader.Skip();
                items.Add(new T());
            }
        }
        return items.ToArray();
    }

    // From the options' own (generated) resolver, so no reflection is needed to find it.
    private JsonTypeInfo<T> Info(JsonSerializerOptions options) => _info ??= (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options)
    {
        var info = Info(options);
        writer.WriteStartArray();
        foreach (var item in value) JsonSerializer.Serialize(writer, item, info);
        writer.WriteEndArray();
    }
}
