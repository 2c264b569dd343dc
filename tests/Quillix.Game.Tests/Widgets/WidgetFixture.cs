// Small builders for widget tests: rectangles placed from their parent's bottom-left corner.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Widgets;

internal static class W
{
    public static Canvas Canvas() => new GameObject("canvas").AddComponent<Canvas>();

    public static GameObject Rect(string name, Transform parent, float x, float y, float w, float h) => UiRects.Rect(name, parent, x, y, w, h);

    public static Image Image(string name, Transform parent, float x, float y, float w, float h) => UiRects.Image(name, parent, x, y, w, h);
}
