// Shared pieces of the dialog builders: the root with its canvas, the shadowed panel, texts and buttons.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public static class DialogLayout
{
    /// <summary>A dialog root (its own canvas, inactive until shown) and its panel of the given height.</summary>
    public static (T Dialog, Transform Panel) Root<T>(string name, DialogType type, float panelHeight) where T : Dialog, new()
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingLayerName = "UI2";
        var dialog = go.AddComponent<T>();
        dialog.dialogType = type;

        var panel = new GameObject("Panel", go.transform);
        Place(panel.transform, 0, 0, Palette.DialogWidth, panelHeight);
        var shadow = NewImage(panel.transform, "Shadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = Palette.DialogCorner;
        shadow.raycastTarget = false;
        shadow.transform.StretchToParent();
        shadow.transform.anchoredPosition = new Vector2(0, -Palette.ShadowOffset);
        // The panel's face takes taps, so a tap on the panel never reaches the overlay behind it.
        var face = NewImage(panel.transform, "Face", Palette.DialogPanel, ImageShape.RoundedRectangle);
        face.cornerRadius = Palette.DialogCorner;
        face.transform.StretchToParent();
        dialog.anim = panel;
        panel.AddComponent<PanelFlow>();
        go.SetActive(false);
        return (dialog, panel.transform);
    }

    /// <summary>The title, in a box that keeps clear of the close button in the corner; a long one wraps.</summary>
    public static Text Title(Transform panel, string text, float y)
    {
        var t = Label(panel, "Title", text, Palette.TitleSize, y, 110, bold: true);
        Place(t.transform, 0, y, TitleWidth, 110);
        return t;
    }

    /// <summary>Between the close buttons' places on either side.</summary>
    public const float TitleWidth = Palette.DialogWidth - 2 * (Palette.DialogPadding * 0.5f + GameDialogs.CloseSize + 16);

    public static Text Body(Transform panel, string text, float y, float height)
    {
        var t = Label(panel, "Body", text, Palette.BodySize, y, height);
        t.wrap = true;
        t.color = Palette.TextMuted;
        return t;
    }

    public static Text Label(Transform parent, string name, string text, float size, float y, float height, bool bold = false)
    {
        var t = Scenes.UiKit.Label(parent, name, text, size, bold);
        Place(t.transform, 0, y, Palette.DialogWidth - 2 * Palette.DialogPadding, height);
        return t;
    }

    /// <summary>The amber primary button with dark text; answers the button and its label.</summary>
    public static (Button Button, Text Label) PrimaryButton(Transform panel, string name, string label, float y) =>
        NewButton(panel, name, label, Palette.Amber, y);

    public static (Button Button, Text Label) NewButton(Transform parent, string name, string label, Color color, float y)
    {
        var bg = NewImage(parent, name, color, ImageShape.RoundedRectangle);
        bg.cornerRadius = Palette.ButtonCorner;
        Place(bg.transform, 0, y, Palette.ButtonWidth, Palette.ButtonHeight);
        var text = new GameObject("Label", bg.transform).AddComponent<Text>();
        text.text = label;
        text.fontSize = Palette.ButtonTextSize;
        text.bold = true;
        text.color = Palette.Ink;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        text.transform.StretchToParent();
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.transition = Transition.ColorTintAndScale;
        return (button, text);
    }

    public static Image NewImage(Transform parent, string name, Color color, ImageShape shape = ImageShape.Rectangle) =>
        Scenes.UiKit.NewImage(parent, name, color, shape);

    /// <summary>Centred placement: offset from the parent's middle and size, in reference pixels.</summary>
    public static void Place(Transform t, float x, float y, float w, float h) => Scenes.UiKit.Place(t, x, y, w, h);
}
