// The reference screen the game is laid out on; the window scales and letterboxes it.
namespace Quillix.Engine;

public static class Screen
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public static int width { get; internal set; } = ReferenceWidth;
    public static int height { get; internal set; } = ReferenceHeight;

    /// <summary>Size of the real window in pixels (equal to the reference size when headless).</summary>
    public static int windowWidth { get; set; } = ReferenceWidth;
    public static int windowHeight { get; set; } = ReferenceHeight;

    internal static void Reset()
    {
        width = ReferenceWidth;
        height = ReferenceHeight;
        windowWidth = ReferenceWidth;
        windowHeight = ReferenceHeight;
    }
}
