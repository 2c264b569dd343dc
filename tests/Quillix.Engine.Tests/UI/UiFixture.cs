// Small builders for UI tests: rectangles placed in their parent's bottom-left based space.
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

internal static class Ui
{
    public static Canvas Canvas(string name, string layer = "Default", int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.sortingLayerName = layer;
        c.sortingOrder = order;
        if (parent is not null) go.transform.StretchToParent();
        return c;
    }

    /// <summary>An object whose bottom-left corner sits at (x, y) of its parent's rectangle.</summary>
    public static GameObject Rect(string name, Transform parent, float x, float y, float w, float h) => UiRects.Rect(name, parent, x, y, w, h);

    public static Image Image(string name, Transform parent, float x, float y, float w, float h) => UiRects.Image(name, parent, x, y, w, h);

    public static Button Button(string name, Transform parent, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var go = Rect(name, parent, x, y, w, h);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        if (clicks is not null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public static Vector2 Center(Component c) => c.transform.WorldRect().center;
}

/// <summary>Every character half the font size wide and lines exactly the font size high: easy arithmetic.</summary>
internal sealed class FixedMetrics : IFontMetrics
{
    public float GetAdvance(string font, char c, float size, bool bold) => size * 0.5f;
    public float GetLineHeight(string font, float size) => size;
}

/// <summary>Installs fixed font metrics for the test and puts the previous ones back.</summary>
public abstract class FixedMetricsTest : EngineTest
{
    private readonly IFontMetrics _previous = FontMetrics.Current;

    protected FixedMetricsTest() => FontMetrics.Current = new FixedMetrics();

    public override void Dispose()
    {
        FontMetrics.Current = _previous;
        base.Dispose();
    }
}
