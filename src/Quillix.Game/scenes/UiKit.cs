// The smallest builders every screen and dialog uses: an image, a label, a centred placement.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static partial class UiKit
{
    public static Image NewImage(Transform parent, string name, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        return img;
    }

    /// <summary>A centred label in the palette's text colour that takes no touches.</summary>
    public static Text Label(Transform parent, string name, string text, float size, bool bold = false)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.color = Palette.Text;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>Centred placement: offset from the parent's middle and size, in reference pixels.</summary>
    public static void Place(Transform t, float x, float y, float w, float h)
    {
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(w, h);
        t.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>A screen's root: the persistent services its screens rely on, its canvas and the backdrop.</summary>
    public static Transform ScreenCanvas()
    {
        HeaderBuilder.Ensure();
        if (Sound.Live is null) Sound.Create(null);
        PreferenceSaver.Ensure();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        Backdrop(canvasGo.transform);
        return canvasGo.transform;
    }
}
