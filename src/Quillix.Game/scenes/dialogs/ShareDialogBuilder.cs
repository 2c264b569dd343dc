// The share dialog's template: the framed picture, its label, a loading sign, share and close.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Builds the object tree of the share dialog and stores the parts the ShareDialog component works
/// with in its fields. Template passes Build on as a delegate, and Build returns the root object
/// that carries the component. Positions count from the panel's centre, y upwards, so the top edge
/// is at Height / 2 = 620.
/// </summary>
public static class ShareDialogBuilder
{
    public const float Height = 1240f;

    public static readonly Prefab<Dialog> Template = new("ShareDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<ShareDialog>("ShareDialog", DialogType.Share, Height);
        dialog.btnClose = GameDialogs.CloseButton(panel, Height);
        DialogLayout.Title(panel, "Share", Height / 2 - 110);
        dialog.txtLable = DialogLayout.Label(panel, "Label", ShareDialog.PuzzleLabel, Palette.BodySize, Height / 2 - 210, 70);
        dialog.txtLable.color = Palette.TextMuted;

        var frame = DialogLayout.NewImage(panel, "Frame", Palette.PanelSunken, ImageShape.RoundedRectangle);
        frame.cornerRadius = 24;
        DialogLayout.Place(frame.transform, 0, 40, 820, 600);
        // Starts fully transparent, so the empty image does not cover the frame before a capture
        // is set.
        var picture = DialogLayout.NewImage(frame.transform, "CaptureImage", Color.Clear);
        picture.raycastTarget = false;
        // The picture is 40 smaller than the frame both ways, which leaves a sunken border of 20
        // all round.
        DialogLayout.Place(picture.transform, 0, 0, 780, 560);
        dialog.captureImage = picture;
        var loading = DialogLayout.Label(frame.transform, "Loading", "Making your picture…", Palette.BodySize, 0, 100);
        dialog.Loading = loading.gameObject;
        dialog.watermark = Resources.Load<Sprite>("Sprites/Watermark");

        var (share, label) = GameDialogs.GreenButton(panel, "ShareButton", "Share", -400);
        GameDialogs.WithIcon(share, label, "Sprites/Icons/share");
        dialog.btnShare = share;
        return dialog.gameObject;
    }
}
