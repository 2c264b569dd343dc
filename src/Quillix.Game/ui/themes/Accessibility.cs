// The player's reading and motion choices, kept in the plain store: the text size every text is drawn
// at, and reduced motion, under which celebrations, coin flights and shakes play as short fades.
using Quillix.Engine.Storage;
using Quillix.Engine.UI;
using Quillix.Game;

namespace KORVANE.THEMES;

public static class Accessibility
{
    public const string TextSizeKey = "text_size_percent";
    public const string ReducedMotionKey = "reduced_motion";

    /// <summary>The text sizes offered, in percent of the designed size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    /// <summary>How long a fade takes where a movement would have played.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>The stored text size; anything but an offered step reads as 100.</summary>
    public static int TextSizePercent
    {
        get
        {
            var stored = PlayerPrefs.GetInt(TextSizeKey, 100);
            return TextSizes.Contains(stored) ? stored : 100;
        }
    }

    /// <summary>Stores an offered text size and puts it in force at once; any other value is refused.</summary>
    public static bool SetTextSize(int percent)
    {
        if (!TextSizes.Contains(percent)) return false;
        PlayerPrefs.SetInt(TextSizeKey, percent);
        PreferenceSaver.Ensure();
        ApplyTextSize();
        return true;
    }

    /// <summary>Puts the stored text size in force (at start, and after each change).</summary>
    public static void ApplyTextSize()
    {
        // Icons are pictures drawn from a font: they keep the size of the shape around them.
        TextScale.KeepSize(Quillix.Game.Scenes.UiKit.IconFont);
        TextScale.LargestScaledSize = Palette.LargestScaledText;
        TextScale.Factor = TextSizePercent / 100f;
    }

    public static bool ReducedMotion
    {
        get => PlayerPrefs.GetInt(ReducedMotionKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(ReducedMotionKey, value ? 1 : 0);
            PreferenceSaver.Ensure();
        }
    }
}
