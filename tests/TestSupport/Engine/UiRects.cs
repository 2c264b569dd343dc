// Shared by the test projects that build UI: rectangles placed from their parent's bottom-left corner.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Tests;

internal static class UiRects
{
    /// <summary>An object whose bottom-left corner sits at (x, y) of its parent's rectangle.</summary>
    public static GameObject Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var t = go.transform;
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.anchoredPosition = new Vector2(x, y);
        t.sizeDelta = new Vector2(w, h);
        return go;
    }

    public static Image Image(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, x, y, w, h).AddComponent<Image>();
}
