// The fader's object: its own top canvas and a full-screen cover that grows from the centre.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Engine.UI;

namespace Quillix.Game;

public static class ScreenFaderBuilder
{
    /// <summary>Above the dialogs and the toast: a change of scene hides everything.</summary>
    public const string Layer = "UI3";
    public const int LayerOrder = 1000;

    public static ScreenFader Build() => Construction.Build(() =>
    {
        var go = new GameObject(ScreenFader.ObjectName);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = Layer;
        canvas.sortingOrder = LayerOrder;
        var fader = go.AddComponent<ScreenFader>();

        var cover = new GameObject("Cover", go.transform).AddComponent<Image>();
        cover.sprite = PngEncoder.VerticalGradient(Palette.BackdropTop, Palette.BackdropBottom, name: "fader");
        cover.color = Color.White;
        cover.raycastTarget = true; // while it shows, taps stop here
        cover.transform.StretchToParent();
        cover.transform.localScale = new System.Numerics.Vector3(0f, 0f, 1f);
        cover.enabled = false;
        fader.gameplayFader = cover;
        return fader;
    });
}
