/*
 * Runs the whole content build on a tiny plan and looks at the files it leaves on disk. `Small`
 * makes the options, giving each named build its own folder under one random temp root, and
 * `Files` loads such a folder for comparison. The root is a field of the test instance, which
 * xUnit creates anew for each test, and `Dispose` removes it afterwards.
 */
using System.Text.Json;
using Quillix.ContentBuilder.Catalogue;

namespace Quillix.ContentBuilder.Tests;

public sealed class BuildTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillix-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Plans 8 + 8 + 8 = 24 main puzzles, the count a test below asserts. The riddle data is
    /// written inside the output folder, so the byte comparison covers it too.
    /// </summary>
    private BuildOptions Small(string name, int seed) => new()
    {
        OutDir = Path.Combine(_root, name),
        Seed = seed,
        RiddleDataPath = Path.Combine(_root, name, "riddles.json"),
        MainPlan = new CataloguePlan([new CategoryPlan("C1", "Trainee", [8, 8]), new CategoryPlan("C2", "Expert", [8])], 0, 1),
        DailyPlan = CataloguePlan.Daily(8),
    };

    /// <summary>
    /// Keyed by relative path, so that the same file has the same key in two different build
    /// folders.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    [Fact]
    public void The_same_seed_gives_byte_identical_files_and_another_seed_other_riddles()
    {
        ContentBuild.Run(Small("a", 7));
        ContentBuild.Run(Small("b", 7));
        ContentBuild.Run(Small("c", 8) with { Pictures = false, Artwork = false, Sounds = false });
        var a = Files(Path.Combine(_root, "a"));
        var b = Files(Path.Combine(_root, "b"));
        // Comparing the names first shows an extra file in either build, and makes the lookup by
        // key on the next line sure to succeed.
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        Assert.All(a, kv => Assert.True(kv.Value.AsSpan().SequenceEqual(b[kv.Key]), kv.Key + " differs"));
        Assert.Contains(a.Keys, k => k.EndsWith(".png", StringComparison.Ordinal));
        Assert.Contains(a.Keys, k => k.EndsWith(".wav", StringComparison.Ordinal));
        // The keys carry the platform's directory separator while the content path is written with
        // `/`, hence the replacement.
        Assert.NotEqual(a[ContentPaths.MainCatalogue.Replace('/', Path.DirectorySeparatorChar)],
            File.ReadAllBytes(Path.Combine(_root, "c", ContentPaths.MainCatalogue)));
    }

    [Fact]
    public void A_written_catalogue_reads_back_with_the_game_keys()
    {
        var report = ContentBuild.Run(Small("d", 3) with { Pictures = false, Artwork = false, Sounds = false });
        string text = File.ReadAllText(Path.Combine(_root, "d", ContentPaths.MainCatalogue));
        using var doc = JsonDocument.Parse(text);
        var first = doc.RootElement.GetProperty("cat")[0];
        Assert.Equal("Trainee", first.GetProperty("ct").GetString());
        var puzzle = first.GetProperty("levels")[0].GetProperty("puzzles")[0];
        // Compares the names as a sequence, so a changed order of the keys fails as well as a
        // missing or extra one.
        Assert.Equal(["pn", "url", "ans", "hints"], puzzle.EnumerateObject().Select(p => p.Name));
        Assert.Equal(report.Main.Puzzles[0].Record.Ans, puzzle.GetProperty("ans").GetString());
        Assert.Equal(24, report.Main.Puzzles.Count);
    }

    [Fact]
    public void A_missing_font_is_a_clear_error()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ContentBuild.Run(Small("e", 1) with { FontPath = "/no/such/font.ttf", Sounds = false }));
        Assert.Contains("/no/such/font.ttf", e.Message);
    }
}
