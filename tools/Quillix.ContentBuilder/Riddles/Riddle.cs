using System.Text.Json.Serialization;

namespace Quillix.ContentBuilder.Riddles;

/// <summary>Names of the riddle kinds as written in the riddle data.</summary>
public static class RiddleKind
{
    public const string Sum = "sum";
    public const string Product = "product";
    public const string Groups = "groups";
    public const string Grid = "grid";
    public const string Balance = "balance";
    public const string Sequence = "sequence";
    public const string Wheel = "wheel";
    public const string Triangle = "triangle";

    public static readonly string[] All = [Sum, Product, Groups, Grid, Balance, Sequence, Wheel, Triangle];

    public static bool IsPattern(string kind) => kind is Sequence or Wheel or Triangle;
}

/// <summary>
/// One riddle as data: what the picture shows and what the solver proves. Symbol riddles use
/// <see cref="Symbols"/>, <see cref="Lines"/> and <see cref="Question"/>; pattern riddles use <see cref="Pattern"/>.
/// </summary>
public sealed class Riddle
{
    [JsonPropertyName("id")] public string Id { get; set; } = "";
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";
    [JsonPropertyName("difficulty")] public double Difficulty { get; set; }
    [JsonPropertyName("symbols")] public List<RiddleSymbol> Symbols { get; set; } = [];
    [JsonPropertyName("lines")] public List<RiddleLine> Lines { get; set; } = [];
    [JsonPropertyName("question")] public string Question { get; set; } = "";

    /// <summary>Grid riddles: the symbol names cell by cell, row by row.</summary>
    [JsonPropertyName("grid")] public List<List<string>>? Grid { get; set; }

    [JsonPropertyName("pattern")] public RiddlePattern? Pattern { get; set; }
    [JsonPropertyName("answer")] public long Answer { get; set; }

    public List<string> SymbolNames() => Symbols.ConvertAll(s => s.Name);
}

/// <summary>A symbol, its intended value and the range of values the proof searches.</summary>
public sealed class RiddleSymbol
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("value")] public long Value { get; set; }
    [JsonPropertyName("min")] public long Min { get; set; }
    [JsonPropertyName("max")] public long Max { get; set; }
}

/// <summary>One shown fact: left equals right (an equation, a balanced scale, a grid total).</summary>
public sealed class RiddleLine
{
    [JsonPropertyName("left")] public string Left { get; set; } = "";
    [JsonPropertyName("right")] public string Right { get; set; } = "";
}

/// <summary>
/// A number pattern with its rule. Sequence: one group of terms, the rule gives term n from
/// <c>p1</c> (the term before), <c>p2</c> (two before) and <c>n</c> (1-based). Triangle: groups of
/// [a, b, c, centre], centre = rule(a, b, c). Wheel: groups of [x, inner], inner = rule(x).
/// Exactly one number is hidden (null): the answer.
/// </summary>
public sealed class RiddlePattern
{
    [JsonPropertyName("rule")] public string Rule { get; set; } = "";
    [JsonPropertyName("groups")] public List<List<long?>> Groups { get; set; } = [];
}
