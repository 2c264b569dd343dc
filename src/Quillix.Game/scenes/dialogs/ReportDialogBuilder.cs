// The riddle report's template: four reasons, an optional line, and send.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Lays out the riddle report dialog and wires it to a ReportDialog component. Build makes one
/// button per entry of ReportDialog.Choices, then a note field put together from an image, a text
/// and a hint, and last the send button. The dialog gets the buttons and their face images as two
/// arrays in the order of Choices, so one index serves all three.
/// </summary>
public static class ReportDialogBuilder
{
    public const float Height = 1320f;

    public static readonly Prefab<Dialog> Template = new("ReportDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<ReportDialog>("ReportDialog", DialogType.ReportRiddle, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);
        DialogLayout.Title(panel, "Report this riddle", Height / 2 - 110);
        DialogLayout.Body(panel, "What is wrong with it?", Height / 2 - 210, 70);

        var buttons = new List<Button>();
        var faces = new List<Image>();
        for (var i = 0; i < ReportDialog.Choices.Length; i++)
        {
            // Four choices land at 320, 160, 0 and -160. A fifth would land at -320, on top of the
            // note field centred at -330.
            var (b, _) = GameDialogs.QuietButton(panel, "Choice" + i, ReportDialog.Choices[i].Label, Height / 2 - 340 - i * 160);
            buttons.Add(b);
            faces.Add(b.GetComponent<Image>()!);
        }
        dialog.choiceButtons = [.. buttons];
        dialog.choiceFaces = [.. faces];

        var field = DialogLayout.NewImage(panel, "Note", Palette.PanelSunken, ImageShape.RoundedRectangle);
        field.cornerRadius = Palette.Corner;
        DialogLayout.Place(field.transform, 0, -330, Palette.ButtonWidth + 160, 110);
        var text = Scenes.UiKit.Label(field.transform, "Text", "", Palette.SmallSize);
        text.alignment = TextAnchor.MiddleLeft;
        DialogLayout.Place(text.transform, 0, 0, Palette.ButtonWidth + 110, 100);
        var hint = Scenes.UiKit.Label(field.transform, "Placeholder", "Add a line (optional)", Palette.SmallSize);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.color = Palette.TextMuted;
        // The hint takes the same box as the typed text, so the two line up; both leave 25 at each
        // side of the field.
        DialogLayout.Place(hint.transform, 0, 0, Palette.ButtonWidth + 110, 100);
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = hint;
        // Limits typing to the length that RiddleReports sets, so the two stay in step.
        input.characterLimit = RiddleReports.MaxText;
        dialog.note = input;

        var (send, _) = GameDialogs.GreenButton(panel, "Send", "Send", -Height / 2 + 120);
        dialog.sendButton = send;
        return dialog.gameObject;
    }
}
