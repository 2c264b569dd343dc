// The desktop executable: reads the options, opens the window and runs the game.
using Quillix.Engine;
using Quillix.Engine.RaylibBackend;
using Quillix.Game;

namespace Quillix.Desktop;

/// <summary>The exit statuses of the executable (the README's option table lists them).</summary>
internal static class ExitCodes
{
    public const int BadUsage = 64;
    public const int BadDataFolder = 64;
    public const int AlreadyRunning = 75;
}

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
            return ExitCodes.BadUsage;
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

        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
            DataDirectory.Prepare(dataDir);
        }
        catch (DataDirectoryException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadDataFolder;
        }
        // A reminder's timer shows its notification and leaves: the running game keeps the folder and its log.
        if (options.NotifyId is { } reminder)
        {
            DataFolder.Use(dataDir);
            return Reminders.Notify(reminder);
        }
        using var folderLock = DataDirectory.Lock(dataDir, out var lockProblem, out var heldElsewhere);
        if (heldElsewhere)
        {
            Console.Error.WriteLine(lockProblem);
            return ExitCodes.AlreadyRunning;
        }
        DataFolder.Use(dataDir);
        using var logFile = LogFile.Open(Path.Combine(dataDir, LogFile.FileName));
        if (lockProblem is not null) Log.Warning(lockProblem);
        GameFacts.Apply();
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        Application.UrlOpener = DesktopOpener.Open;
        Warmup.Start(Resources.Root);
        Backend.Start(options.BackendUrl ?? CloudAccount.BackendFromEnvironment(), DataFolder.Path);
        // The game asks for the address when it needs it; until the server answers it has none.
        Quillix.Game.BackendLink.Use(static () => Backend.Address.IsCompletedSuccessfully ? Backend.Address.Result : null);
        Advertising.Wire(DataFolder.Path, Backend.Address);

        var geometryFile = Path.Combine(dataDir, WindowGeometry.FileName);
        var host = new RaylibHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FitToScreen = WindowFit.ToScreen,
            Title = GameFacts.Title,
            ExitAfterSeconds = options.ExitAfterSeconds,
            ScreenshotPath = options.ScreenshotPath,
            Script = options.Script,
            Keys = options.Keys,
            // An explicit --size wins over the place kept from the last run.
            Placement = options.SizeGiven ? null : screens => WindowGeometry.Clamp(WindowGeometry.Load(geometryFile), screens),
            PlacementChanged = p => WindowGeometry.Save(geometryFile, p),
        });
        Reminders.Wire();
        Push.Wire();
        CloudAccount.Wire();
        Quillix.Game.Online.InviteController.ReceivedAtStart = options.InviteCode;
        var exitCode = host.Run(() => Scenes.Start(options));
        Reminders.Flush();
        Advertising.FlushAsync().GetAwaiter().GetResult();
        Backend.StopAsync().GetAwaiter().GetResult();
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
