// The catalogue's records: plain data filled by the JSON reader. Every field starts empty (never null),
// so a key missing from the file leaves an empty text, an empty array or 0.
using System.Globalization;
using System.Text.Json.Serialization;
using Quillix.Engine;

namespace Quillix.Game;

public sealed class GameRoot
{
    [JsonConverter(typeof(LenientArrayConverter<Category>))]
    public Category[] cat = [];
}

public sealed class Category
{
    public string cn = "";
    public string ct = "";

    [JsonConverter(typeof(LenientArrayConverter<Level>))]
    public Level[] levels = [];
}

public sealed class Level
{
    public string ln = "";

    [JsonConverter(typeof(LenientArrayConverter<Puzzle>))]
    public Puzzle[] puzzles = [];
}

public sealed class Puzzle
{
    public string pn = "";
    public string url = "";
    public string ans = "";

    [JsonConverter(typeof(LenientArrayConverter<Hint>))]
    public Hint[] hints = [];

    /// <summary>The running number in <see cref="pn"/>; blanks around it are allowed. False (and 0) when it is not a number.</summary>
    public bool TryGetNumber(out int number) =>
        int.TryParse(pn.AsSpan().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
}

public sealed class Hint
{
    public string url = "";
    public int value;
}

/// <summary>One hint card of the puzzle on screen, made once with everything it shows.</summary>
public sealed class HintData
{
    public HintData(Sprite? sprite, int value, bool purchased)
    {
        this.sprite = sprite;
        this.value = value;
        this.purchased = purchased;
    }

    public readonly Sprite? sprite;
    public readonly int value;
    public readonly bool purchased;
}
