/*
 * Runs a whole content build: ContentBuild.Run builds both catalogues, writes the JSON files, then
 * makes the pictures, artwork and sounds that the options ask for. The riddles come first because
 * the files and pictures are made from the same BuiltCatalogue objects, which keeps a picture's
 * name and its catalogue record in agreement. Run returns a BuildReport, from which ContactSheet
 * can draw a sample sheet without building again. Output paths come from ContentPaths and are
 * joined to OutDir, except the optional riddle data, which goes to a path of its own.
 */
using System.Diagnostics;
using Quillix.ContentBuilder.Catalogue;
using Quillix.ContentBuilder.Data;
using Quillix.ContentBuilder.Drawing;
using Quillix.ContentBuilder.Riddles;
using SkiaSharp;

namespace Quillix.ContentBuilder;

public sealed record BuildOptions
{
    public required string OutDir { get; init; }
    public int Seed { get; init; } = 1;
    public string FontPath { get; init; } = DefaultFontPath;

    /// <summary>Where the riddle data goes; none skips it.</summary>
    public string? RiddleDataPath { get; init; }

    public CataloguePlan MainPlan { get; init; } = CataloguePlan.MainCatalogue();
    public CataloguePlan DailyPlan { get; init; } = CataloguePlan.Daily();
    /// <summary>
    /// Covers the puzzle, hint and category pictures, while Artwork covers the fixed sprites;
    /// either one needs the font.
    /// </summary>
    public bool Pictures { get; init; } = true;
    public bool Artwork { get; init; } = true;
    public bool Sounds { get; init; } = true;
    public double ContentVersion { get; init; } = 1;
    public double AppVersion { get; init; } = 1;

    /// <summary>The copy of Quicksand Bold kept with the tool, so every machine draws the same pixels.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "fonts", "Quicksand-Bold.ttf");
}

/// <summary>Riddle data for every shipped puzzle, keyed by catalogue; the tests re-prove it.</summary>
public sealed class RiddleData
{
    [System.Text.Json.Serialization.JsonPropertyName("seed")] public int Seed { get; set; }
    [System.Text.Json.Serialization.JsonPropertyName("main")] public List<Riddle> Main { get; set; } = [];
    [System.Text.Json.Serialization.JsonPropertyName("daily")] public List<Riddle> Daily { get; set; } = [];
}

public sealed record BuildReport(BuiltCatalogue Main, BuiltCatalogue Daily, TimeSpan Elapsed)
{
    /// <summary>
    /// Worked out again at each read, so keep the list if it is needed more than once.
    /// </summary>
    public List<DifficultyReport.Row> Difficulty => DifficultyReport.Rows(Main, Daily);
}

public static class ContentBuild
{
    public static BuildReport Run(BuildOptions options, TextWriter? log = null)
    {
        var watch = Stopwatch.StartNew();
        string Out(string relative) => Path.Combine(options.OutDir, relative);

        // The daily puzzles repeat neither each other nor a main puzzle.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        // Main goes first and fills the shared set, so a clash between the catalogues changes the
        // daily riddle and leaves the main one alone. The names are padded, starting at
        // puzzle_0001 and daily_001.
        var main = CatalogueBuilder.Build(options.MainPlan, options.Seed, "main", "puzzle_", 4, false, taken);
        var daily = CatalogueBuilder.Build(options.DailyPlan, options.Seed, "daily", "daily_", 3, true, taken);
        log?.WriteLine($"riddles: {main.Puzzles.Count} main, {daily.Puzzles.Count} daily ({watch.Elapsed.TotalSeconds:0.0} s)");

        JsonOut.Write(Out(ContentPaths.MainCatalogue), main.Root);
        JsonOut.Write(Out(ContentPaths.DailyCatalogue), daily.Root);
        JsonOut.WriteNode(Out(ContentPaths.Missions), GameFiles.Missions());
        JsonOut.WriteNode(Out(ContentPaths.GameConfig), GameFiles.GameConfig());
        JsonOut.WriteNode(Out(ContentPaths.VersionConfig), GameFiles.Version(options.ContentVersion, options.AppVersion));
        JsonOut.Write(Out(ContentPaths.Solutions), SolutionFile.For(options.Seed, main, daily));
        log?.Write(DifficultyReport.Markdown(DifficultyReport.Rows(main, daily)));
        if (options.RiddleDataPath is { } riddlePath)
        {
            JsonOut.Write(riddlePath, new RiddleData
            {
                Seed = options.Seed,
                Main = main.Puzzles.Select(p => p.Riddle).ToList(),
                Daily = daily.Puzzles.Select(p => p.Riddle).ToList(),
            });
        }

        // The font is loaded only for drawing, so a build with both options off does not open the
        // font file.
        if (options.Pictures || options.Artwork)
        {
            var painter = Painter.FromFile(options.FontPath);
            if (options.Pictures)
            {
                var renderer = new PuzzleRenderer(painter);
                // Each file is named after its record's Url, the name the catalogue carries, so
                // the two must stay in step.
                var jobs = main.Puzzles.Select(p => (p.Riddle, Path.Combine(Out(ContentPaths.PuzzlePictures), p.Record.Url + ".png")))
                    .Concat(daily.Puzzles.Select(p => (p.Riddle, Path.Combine(Out(ContentPaths.DailyPictures), p.Record.Url + ".png"))))
                    .ToList();
                // One renderer and one painter serve several threads here, so drawing must not
                // keep state between pictures.
                Parallel.ForEach(jobs, job => renderer.Render(job.Riddle, job.Item2));
                // Goes through the full shape list, whether or not a riddle of this build uses the
                // shape, with the same prefix that HintsFor writes into the catalogue.
                foreach (string shape in RiddleGenerator.Shapes)
                {
                    Artwork.HintPicture(Path.Combine(Out(ContentPaths.HintPictures), CatalogueBuilder.HintPrefix + shape + ".png"), shape);
                }
                var art = new Artwork(painter);
                for (int c = 0; c < main.Root.Cat.Count; c++)
                {
                    // The title is also the file name, so it must be valid as one; c picks the
                    // colour and the printed number.
                    art.CategoryBadge(Path.Combine(Out(ContentPaths.CategoryPictures), main.Root.Cat[c].Ct + ".png"), main.Root.Cat[c].Ct, c);
                }
                log?.WriteLine($"pictures: {jobs.Count} puzzles ({watch.Elapsed.TotalSeconds:0.0} s)");
            }
            if (options.Artwork)
            {
                new Artwork(painter).WriteAll(options.OutDir);
                log?.WriteLine($"artwork done ({watch.Elapsed.TotalSeconds:0.0} s)");
            }
        }
        if (options.Sounds)
        {
            Audio.SoundSet.WriteAll(Out(ContentPaths.Sounds));
            log?.WriteLine($"sounds done ({watch.Elapsed.TotalSeconds:0.0} s)");
        }
        return new BuildReport(main, daily, watch.Elapsed);
    }

    /// <summary>Picks puzzles spread evenly over the catalogues and lays their pictures out on one sheet.</summary>
    public static void ContactSheet(BuildReport report, string fontPath, string path, int count = 24)
    {
        var all = report.Main.Puzzles.Concat(report.Daily.Puzzles.Take(4)).ToList();
        // Spreads the picks from the first puzzle to the last. With 609 puzzles and a count of 24,
        // i = 0 gives 0, i = 1 gives 608 / 23 = 26 and i = 23 gives 608. The divisor is count - 1,
        // so count must be at least 2, and the long product cannot overflow an int.
        var chosen = Enumerable.Range(0, count).Select(i => all[(int)((long)i * (all.Count - 1) / (count - 1))].Riddle).ToList();
        var renderer = new PuzzleRenderer(Painter.FromFile(fontPath));
        const int cols = 4;
        const float scale = 0.4f;
        int cw = (int)(PuzzleRenderer.Width * scale), ch = (int)(PuzzleRenderer.Height * scale);
        // Rounds up: 24 pictures fill 6 rows and 25 take 7.
        int rows = (chosen.Count + cols - 1) / cols;
        // A 20 pixel gap stands before each column and row and after the last, hence one more gap
        // than cells.
        Painter.Render(path, cols * cw + 20 * (cols + 1), rows * ch + 20 * (rows + 1), canvas =>
        {
            Painter.Backdrop(canvas, new SKRect(0, 0, cols * cw + 20 * (cols + 1), rows * ch + 20 * (rows + 1)));
            for (int i = 0; i < chosen.Count; i++)
            {
                // Restoring after each picture keeps the shifts and scales from adding up.
                canvas.Save();
                canvas.Translate(20 + (i % cols) * (cw + 20), 20 + (i / cols) * (ch + 20));
                canvas.Scale(scale);
                renderer.Draw(canvas, chosen[i]);
                canvas.Restore();
            }
        });
    }
}
