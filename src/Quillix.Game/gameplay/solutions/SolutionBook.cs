// The worked solutions shipped beside the catalogues: read once, main puzzles looked up by their pn,
// daily ones by their position in the daily level. A solution is only handed out for the puzzle it was
// written for: a downloaded catalogue may hold other puzzles under the same numbers.
using System.Text.Json;
using Quillix.Engine;

namespace Quillix.Game;

public sealed record PuzzleSolution(string Url, string Answer, IReadOnlyList<string> Steps);

public static class SolutionBook
{
    public const string ResourcePath = "Solutions/solutions";

    private static Dictionary<string, PuzzleSolution>? _main;
    private static Dictionary<int, PuzzleSolution>? _daily;
    private static int _loads;

    static SolutionBook() => GameState.Register(static () =>
    {
        _main = null;
        _daily = null;
        _loads = 0;
    });

    /// <summary>How many times the resource has been read in this run (once at most).</summary>
    public static int Loads => _loads;

    public static PuzzleSolution? ForMain(string pn)
    {
        EnsureLoaded();
        return pn is not null && _main!.TryGetValue(pn.Trim(), out var s) ? s : null;
    }

    public static PuzzleSolution? ForDaily(int index)
    {
        EnsureLoaded();
        return _daily!.TryGetValue(index, out var s) ? s : null;
    }

    /// <summary>
    /// The steps of <paramref name="puzzle"/>: by its pn, or in daily mode by today's daily index; null
    /// when none was written for this very puzzle (same picture, same answer).
    /// </summary>
    public static PuzzleSolution? For(Puzzle? puzzle, bool daily)
    {
        if (puzzle is null) return null;
        var found = daily ? ForDaily(Prefs.DailyPuzzleIndex) : ForMain(puzzle.pn);
        return found is not null && found.Url == puzzle.url && found.Answer == puzzle.ans.Trim() ? found : null;
    }

    public static bool Has(Puzzle? puzzle, bool daily) => For(puzzle, daily) is not null;

    private static void EnsureLoaded()
    {
        if (_main is not null) return;
        _main = new Dictionary<string, PuzzleSolution>(StringComparer.Ordinal);
        _daily = new Dictionary<int, PuzzleSolution>();
        _loads++;
        var asset = Resources.Load<TextAsset>(ResourcePath);
        if (asset is null) return; // the resource layer has warned once
        try
        {
            using var doc = JsonDocument.Parse(asset.text, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            foreach (var e in Entries(root, "main"))
                if (e.TryGetProperty("pn", out var pn) && pn.ValueKind == JsonValueKind.String && Read(e) is { } s) _main[pn.GetString()!] = s;
            foreach (var e in Entries(root, "daily"))
                if (e.TryGetProperty("index", out var i) && i.TryGetInt32(out var index) && Read(e) is { } s) _daily[index] = s;
        }
        catch (JsonException e)
        {
            Log.Warning($"Worked solutions '{ResourcePath}' are not readable: {e.Message}");
        }
    }

    private static IEnumerable<JsonElement> Entries(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object).ToList()
            : [];

    private static PuzzleSolution? Read(JsonElement e)
    {
        if (!e.TryGetProperty("url", out var url) || url.ValueKind != JsonValueKind.String) return null;
        if (!e.TryGetProperty("answer", out var answer) || !answer.TryGetInt64(out var value)) return null;
        if (!e.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array) return null;
        var text = steps.EnumerateArray().Where(s => s.ValueKind == JsonValueKind.String).Select(s => s.GetString()!).ToList();
        return text.Count == 0 ? null : new PuzzleSolution(url.GetString()!, value.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
    }
}
