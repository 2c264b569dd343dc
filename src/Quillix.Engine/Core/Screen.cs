// The reference screen the game is laid out on (the game chooses it; the window scales and letterboxes it).
namespace Quillix.Engine;

public static class Screen
{
    /// <summary>The reference screen's size, as the game chose it; 0 until it has.</summary>
    public static int ReferenceWidth { get; private set; }

    public static int ReferenceHeight { get; private set; }

    public static int width { get; internal set; }
    public static int height { get; internal set; }

    /// <summary>Size of the real window in pixels (equal to the reference size when headless).</summary>
    public static int windowWidth { get; set; }
    public static int windowHeight { get; set; }

    /// <summary>
    /// The size everything is laid out in, in reference pixels. It belongs to the game, not to a run, so an
    /// engine reset keeps it.
    /// </summary>
    public static void UseReference(int referenceWidth, int referenceHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(referenceWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(referenceHeight);
        if (ReferenceWidth == referenceWidth && ReferenceHeight == referenceHeight) return;
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        Reset();
    }

    internal static void Reset()
    {
        width = ReferenceWidth;
        height = ReferenceHeight;
        windowWidth = ReferenceWidth;
        windowHeight = ReferenceHeight;
    }
}
