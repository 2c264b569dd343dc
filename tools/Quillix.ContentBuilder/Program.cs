/*
 * Turns the command line into build settings, runs the content build once and reports the outcome
 * as an exit code. The switches first fill plain local variables, a later switch overriding an
 * earlier one, and these are copied into one BuildOptions for ContentBuild.Run. The report that
 * comes back feeds the optional contact sheet and the closing summary. Exit code 0 means done or
 * help shown, 1 a build error of a listed type, 2 an unknown option.
 */
using System.Globalization;
using Quillix.ContentBuilder;
using Quillix.ContentBuilder.Drawing;

string outDir = "assets";
int seed = 1;
string font = BuildOptions.DefaultFontPath;
// Relative to the current directory, so the default fits a run from the folder that holds tools.
// Null stands for no riddle data.
string? riddles = Path.Combine("tools", "Quillix.ContentBuilder", "data", "riddles.json");
string? contact = null;
string? artSheet = null;
bool pictures = true, artwork = true, sounds = true;

for (int i = 0; i < args.Length; i++)
{
    // Advancing i here makes the loop skip the value just consumed. When nothing follows, i stays
    // put, so the message names the option itself.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--out": outDir = Value(); break;
        case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--font": font = Value(); break;
        case "--riddle-data": riddles = Value(); break;
        case "--no-riddle-data": riddles = null; break;
        case "--contact-sheet": contact = Value(); break;
        case "--artwork-sheet": artSheet = Value(); break;
        case "--no-pictures": pictures = false; break;
        case "--no-artwork": artwork = false; break;
        case "--no-sounds": sounds = false; break;
        case "--help" or "-h":
            Console.WriteLine("""
                Quillix.ContentBuilder: writes the game's shipped content.
                  --out DIR              assets folder to write (default: assets)
                  --seed N               content seed (default: 1)
                  --font FILE            font for pictures (default: the tool's Quicksand Bold)
                  --riddle-data FILE     riddle data for the tests (default: tools/Quillix.ContentBuilder/data/riddles.json)
                  --no-riddle-data       do not write riddle data
                  --contact-sheet FILE   also write a sheet of 24 puzzle pictures
                  --artwork-sheet FILE   also write a sheet of the artwork sprites
                  --no-pictures --no-artwork --no-sounds   skip those parts
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]} (try --help)");
            return 2;
    }
}

try
{
    var options = new BuildOptions { OutDir = outDir, Seed = seed, FontPath = font, RiddleDataPath = riddles, Pictures = pictures, Artwork = artwork, Sounds = sounds };
    var report = ContentBuild.Run(options, Console.Out);
    if (contact is not null) ContentBuild.ContactSheet(report, font, contact);
    if (artSheet is not null) ArtworkSheet.Write(outDir, artSheet);
    Console.WriteLine($"done in {report.Elapsed.TotalSeconds:0.0} s: {report.Main.Puzzles.Count} main puzzles, {report.Daily.Puzzles.Count} daily puzzles");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException or FormatException or ArgumentException)
{
    // The filter lets other exception types through, so those end the process as unhandled.
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
