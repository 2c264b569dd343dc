// Small builders for widget tests: rectangles placed from their parent's bottom-left corner.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Widgets;

internal static class W
{
    public static Canvas Canvas() => new GameObject("canvas").AddComponent<Canvas>();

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
