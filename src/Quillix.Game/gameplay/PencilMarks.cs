// Pencil marks: a value the player notes on a hint card's symbol, kept for that puzzle until it is
// solved. Kept as one text of our own in the store: "key|index:value,index:value;key|…".
using System.Text;

namespace Quillix.Game;

public static class PencilMarks
{
    public const string Key = "qx_pencil";

    /// <summary>The longest note; the puzzles' symbols stand for numbers of up to three digits.</summary>
    public const int MaxDigits = 3;

    /// <summary>The puzzles whose notes are kept; the oldest give way.</summary>
    public const int MaxPuzzles = 20;

    public static string PuzzleKey(Puzzle? puzzle, bool daily, int dailyIndex) =>
        daily ? "d" + dailyIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : "m" + (puzzle?.pn.Trim() ?? "");

    public static string Get(string puzzle, int index) => Read().TryGetValue(puzzle, out var notes) && notes.TryGetValue(index, out var v) ? v : "";

    public static IReadOnlyDictionary<int, string> For(string puzzle) =>
        Read().TryGetValue(puzzle, out var notes) ? notes : new Dictionary<int, string>();

    public static void Set(string puzzle, int index, string value)
    {
        value = new string((value ?? "").Where(char.IsAsciiDigit).Take(MaxDigits).ToArray());
        var all = Read();
        if (!all.TryGetValue(puzzle, out var notes))
        {
            if (value.Length == 0) return;
            all[puzzle] = notes = new Dictionary<int, string>();
        }
        if (value.Length == 0) notes.Remove(index);
        else notes[index] = value;
        if (notes.Count == 0) all.Remove(puzzle);
        // The puzzle noted last goes to the end, so the oldest are the first to go.
        else
        {
            all.Remove(puzzle);
            all[puzzle] = notes;
        }
        Write(all);
    }

    public static void Clear(string puzzle)
    {
        var all = Read();
        if (all.Remove(puzzle)) Write(all);
    }

    private static Dictionary<string, Dictionary<int, string>> Read()
    {
        var all = new Dictionary<string, Dictionary<int, string>>(StringComparer.Ordinal);
        foreach (var part in Prefs.PencilMarksText.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var bar = part.IndexOf('|', StringComparison.Ordinal);
            if (bar <= 0) continue;
            var notes = new Dictionary<int, string>();
            foreach (var note in part[(bar + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = note.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0 && int.TryParse(note.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i)
                    && note[(colon + 1)..] is { Length: > 0 and <= MaxDigits } v && v.All(char.IsAsciiDigit))
                    notes[i] = v;
            }
            if (notes.Count > 0) all[part[..bar]] = notes;
        }
        return all;
    }

    private static void Write(Dictionary<string, Dictionary<int, string>> all)
    {
        var sb = new StringBuilder();
        foreach (var (puzzle, notes) in all.Skip(Math.Max(0, all.Count - MaxPuzzles)))
        {
            if (puzzle.Contains('|') || puzzle.Contains(';')) continue;
            sb.Append(puzzle).Append('|').AppendJoin(',', notes.Select(n => n.Key.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + n.Value)).Append(';');
        }
        Prefs.PencilMarksText = sb.ToString();
    }
}
