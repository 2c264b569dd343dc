// Reading catalogues: the shipped main catalogue, and a synthetic one of 50,000 puzzles read the way a
// downloaded catalogue is (local file, then JSON). Goal for the synthetic catalogue: under 150 ms.
using System.Text;
using BenchmarkDotNet.Attributes;
using JsonUtil;
using Quillix.Game;

namespace Quillix.Benchmarks;

[MemoryDiagnoser]
public class CatalogueBenchmark
{
    private byte[] _shipped = [];
    private string _synthetic = "";
    private string _file = "";
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        // Read once here, so the shipped benchmark times parsing alone and no disk access.
        _shipped = File.ReadAllBytes(Path.Combine(FindAssets(), "GameData", "game_data.json"));
        _synthetic = Synthetic(categories: 10, levels: 50, puzzles: 100);
        _folder = Directory.CreateTempSubdirectory("quillix-bench-").FullName;
        _file = Path.Combine(_folder, "game_data.json");
        // A save failure reported to the callback becomes an exception, which stops the setup
        // before a missing file is timed.
        JsonUtils.Save(_synthetic, _file, onFail: m => throw new IOException(m));
        // 10 categories × 50 levels × 100 puzzles make 50,000. A failed parse gives null, which
        // would be timed as a very fast read, so both the parse and the count are checked first.
        if (CatalogueJson.TryParse(_synthetic) is not { } root || root.cat.Sum(c => c.levels.Sum(l => l.puzzles.Length)) != 50_000)
            throw new InvalidOperationException("The synthetic catalogue does not hold 50,000 puzzles");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The result is returned so that the parse can't be optimised away as unused work.
    /// </summary>
    [Benchmark]
    public GameRoot? ParseShippedMain() => CatalogueJson.TryParse(_shipped);

    [Benchmark]
    public GameRoot? ParseSynthetic50k() => CatalogueJson.TryParse(_synthetic);

    [Benchmark]
    public GameRoot? LoadAndParseSynthetic50kFile() => CatalogueJson.TryParse(JsonUtils.Load(_file));

    /// <summary>
    /// Builds the JSON by hand from counters alone, so each run parses the same text. Names and
    /// values hold nothing that needs escaping.
    /// </summary>
    private static string Synthetic(int categories, int levels, int puzzles)
    {
        // A puzzle takes roughly 140 characters, about 7 million in all, so the builder never has
        // to grow.
        var sb = new StringBuilder(32 * 1024 * 1024);
        sb.Append("{\"cat\":[");
        // Runs on across levels and categories, so each puzzle number is unique.
        var pn = 0;
        for (var c = 0; c < categories; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append("{\"cn\":\"C").Append(c).Append("\",\"ct\":\"Category ").Append(c).Append("\",\"levels\":[");
            for (var l = 0; l < levels; l++)
            {
                if (l > 0) sb.Append(',');
                sb.Append("{\"ln\":\"C").Append(c).Append('L').Append(l).Append("\",\"puzzles\":[");
                for (var p = 0; p < puzzles; p++)
                {
                    if (p > 0) sb.Append(',');
                    pn++;
                    // Picture names repeat after 600 puzzles. Puzzle 601 gets puzzle_1, the answer
                    // 4207 % 1000 = 207 and hint values 1, 2 and 3.
                    sb.Append("{\"pn\":\"").Append(pn).Append("\",\"url\":\"puzzle_").Append(pn % 600)
                      .Append("\",\"ans\":\"").Append(pn * 7 % 1000).Append("\",\"hints\":[");
                    for (var h = 0; h < 3; h++)
                    {
                        if (h > 0) sb.Append(',');
                        sb.Append("{\"url\":\"hint_").Append(h).Append("\",\"value\":").Append((pn + h) % 20).Append('}');
                    }
                    sb.Append("]}");
                }
                sb.Append("]}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    private static string FindAssets()
    {
        // Climbs from the build output towards the root. It tests for the catalogue itself, so an
        // assets folder without one is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "GameData", "game_data.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No assets/GameData above " + AppContext.BaseDirectory);
    }
}
