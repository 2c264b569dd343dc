// The desktop executable: reads the options, opens the window and runs the game.
using Quillix.Engine;
using Quillix.Engine.RaylibBackend;

namespace Quillix.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(CommandLine.VersionText());
            return 0;
        }

        DataFolder.Use(options.DataDir);
        if (options.NotifyId is { } reminder) return Reminders.Notify(reminder);
        using var logFile = LogFile.Open(Path.Combine(DataFolder.Path, "quillix.log"));
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        Application.UrlOpener = DesktopOpener.Open;
        Warmup.Start(Resources.Root);

        var host = new RaylibHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            ExitAfterSeconds = options.ExitAfterSeconds,
            ScreenshotPath = options.ScreenshotPath,
            Script = options.Script,
            Keys = options.Keys,
        });
        Reminders.Wire();
        var exitCode = host.Run(() => Scenes.Start(options));
        Reminders.Flush();
        return exitCode;
    }
}

/// <summary>
/// While the window opens, a worker reads and parses the shipped catalogues once, so the parser the boot
/// runs on the main thread is already compiled and the files are in the page cache. Nothing it makes is
/// kept: the boot's own loaders stay the only owners of the content.
/// </summary>
internal static class Warmup
{
    public static Task Start(string assets) => Task.Run(() =>
    {
        var data = Path.Combine(assets, "GameData");
        foreach (var name in new[] { "game_data.json", "daily_puzzle_data.json" })
        {
            try { _ = Quillix.Game.CatalogueJson.TryParse(File.ReadAllBytes(Path.Combine(data, name))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a head start: the boot reads the same files itself and reports what is wrong.
            }
        }
    });
}
