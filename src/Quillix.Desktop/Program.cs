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

        DataFolder.Use(options.DataDir);
        using var logFile = LogFile.Open(Path.Combine(DataFolder.Path, "quillix.log"));
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        Application.UrlOpener = DesktopOpener.Open;

        var host = new RaylibHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            ExitAfterSeconds = options.ExitAfterSeconds,
            ScreenshotPath = options.ScreenshotPath,
            Script = options.Script,
            Keys = options.Keys,
        });
        return host.Run(() => Scenes.Start(options));
    }
}
