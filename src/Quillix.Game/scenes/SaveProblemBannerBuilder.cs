// The save-problem banner's layout: a coral bar under the header, above every scene and dialog, that
// takes no touches so the game stays playable beneath it.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static class SaveProblemBannerBuilder
{
    /// <summary>Above the toast and the dialogs: the player must see it whatever is open.</summary>
    public const int SortingOrder = 1000;

    public const float Height = 190f;
    public const float CentreY = Palette.ScreenHeight / 2 - HeaderBuilder.Height - Height / 2 - 12;

    /// <summary>The live banner, or a new one (down until a save fails).</summary>
    public static SaveProblemBanner Ensure()
    {
        if (EngineObject.Exists(SaveProblemBanner.instance) && !SaveProblemBanner.instance.IsDestroyPending) return SaveProblemBanner.instance;
        return Construction.Build(Build);
    }

    private static SaveProblemBanner Build()
    {
        var root = new GameObject("SaveProblemBanner");
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var banner = root.AddComponent<SaveProblemBanner>();

        var bar = UiKit.NewImage(root.transform, "Panel", Palette.CoralDark.WithAlpha(0.95f), ImageShape.RoundedRectangle);
        bar.cornerRadius = Palette.CornerSmall;
        bar.raycastTarget = false;
        UiKit.Place(bar.transform, 0, CentreY, Palette.ScreenWidth - 2 * Palette.Margin, Height);
        var text = UiKit.Label(bar.transform, "Message", "", Palette.SmallSize, bold: true);
        text.wrap = true;
        text.transform.StretchToParent();
        text.transform.sizeDelta = new System.Numerics.Vector2(-2 * Palette.DialogPadding, -24);
        bar.gameObject.SetActive(false);

        banner.panel = bar.gameObject;
        banner.message = text;
        return banner;
    }
}
