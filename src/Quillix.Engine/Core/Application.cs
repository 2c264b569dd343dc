// What the game may ask of the running application: quitting, its data folder, opening addresses.
namespace Quillix.Engine;

public static class Application
{
    public static bool isPlaying { get; internal set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    public static bool QuitRequested { get; private set; }

    public static string version { get; set; } = "1.0.0";
    /// <summary>The product's name and id, as the game's host sets them.</summary>
    public static string productName { get; set; } = "";
    public static string identifier { get; set; } = "";

    /// <summary>The folder everything the game writes lives under.</summary>
    public static string persistentDataPath => DataFolder.Path;

    /// <summary>Opens an address with the desktop; set by the host (does nothing headless).</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (UrlOpener is null) Log.Info("OpenURL (no opener): " + url);
        else UrlOpener(url);
    }

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        isPlaying = false;
        isFocused = true;
        isPaused = false;
        QuitRequested = false;
        UrlOpener = null;
    }
}
