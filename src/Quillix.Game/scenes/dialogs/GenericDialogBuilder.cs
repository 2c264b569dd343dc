// The template of the message dialog: title, optional picture, body text and one amber button.
using KORVANE.THEMES;
using Quillix.Engine;

namespace Quillix.Game;

public static class GenericDialogBuilder
{
    public static readonly Prefab<Dialog> Template = new("GenericDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<GenericDialog>("GenericDialog", DialogType.Generic, 820);
        dialog.title = DialogLayout.Title(panel, "", 300);
        var icon = DialogLayout.NewImage(panel, "Icon", Color.White);
        icon.raycastTarget = false;
        DialogLayout.Place(icon.transform, 0, 130, Palette.DialogIconSize, Palette.DialogIconSize);
        icon.gameObject.SetActive(false); // shown when a picture is given
        dialog.icon = icon;
        dialog.body = DialogLayout.Body(panel, "", -60, 300);
        var (button, label) = DialogLayout.PrimaryButton(panel, "Ok", "OK", -300);
        dialog.okButton = button;
        dialog.ok = label;
        return dialog.gameObject;
    }
}
