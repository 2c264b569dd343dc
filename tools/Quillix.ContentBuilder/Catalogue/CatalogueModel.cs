/*
 * Holds the JSON tree of a catalogue, from categories through levels and puzzles to hints;
 * CatalogueBuilder.Build fills it and JsonOut.Write serialises it.
 */
using System.Text.Json.Serialization;

namespace Quillix.ContentBuilder.Catalogue;

// The game's catalogue format: keys are exact and case-sensitive, in this order.

public sealed class GameRoot
{
    [JsonPropertyName("cat")] public List<Category> Cat { get; set; } = [];
}

public sealed class Category
{
    [JsonPropertyName("cn")] public string Cn { get; set; } = "";
    [JsonPropertyName("ct")] public string Ct { get; set; } = "";
    [JsonPropertyName("levels")] public List<Level> Levels { get; set; } = [];
}

public sealed class Level
{
    [JsonPropertyName("ln")] public string Ln { get; set; } = "";
    [JsonPropertyName("puzzles")] public List<Puzzle> Puzzles { get; set; } = [];
}

public sealed class Puzzle
{
    /// <summary>
    /// Counts from 1 through the whole catalogue without restarting at a level; SolutionFile copies
    /// it into the main solutions.
    /// </summary>
    [JsonPropertyName("pn")] public string Pn { get; set; } = "";
    [JsonPropertyName("url")] public string Url { get; set; } = "";
    /// <summary>
    /// The riddle's whole-number answer as invariant text.
    /// </summary>
    [JsonPropertyName("ans")] public string Ans { get; set; } = "";
    [JsonPropertyName("hints")] public List<Hint> Hints { get; set; } = [];
}

public sealed class Hint
{
    [JsonPropertyName("url")] public string Url { get; set; } = "";
    [JsonPropertyName("value")] public int Value { get; set; }
}
