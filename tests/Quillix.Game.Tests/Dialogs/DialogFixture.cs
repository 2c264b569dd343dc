// A test dialog that records its hooks and can offer a reward, registered under a few kinds.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Dialogs;

/// <summary>
/// Events receives "show" and "close" in the order the hooks run, which lets tests count them.
/// </summary>
public sealed class ProbeDialog : Dialog
{
    public readonly List<string> Events = new();
    public Button? okButton;
    /// <summary>
    /// Must be set before OnShow, which offers a reward only if this is not null.
    /// </summary>
    public int? reward;
    public readonly List<string> Paid = new();

    /// <summary>
    /// A button still null at this point is skipped silently and its clicks would do nothing.
    /// </summary>
    protected override void OnAwake() => okButton?.onClick.AddListener(() =>
    {
        PlayButton();
        if (TakeReward()) Paid.Add("claimed");
        Close();
    });

    protected override void OnShow()
    {
        Events.Add("show");
        if (reward is not null) OfferReward(() => Paid.Add("plain"));
    }

    protected override void OnCloseStarted() => Events.Add("close");
}

public abstract class DialogTest : GameTest
{
    protected readonly List<string> Logged = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so both start at zero.
    /// </summary>
    protected int Opened, Closed;

    protected DialogTest()
    {
        // Medals is left out, and the test for a kind without a template depends on that.
        foreach (var kind in new[] { DialogType.Settings, DialogType.Skip, DialogType.Revive, DialogType.LevelUp })
            PreGeneratedDialogs.Register(kind, () => Build(kind));
        Log.Logged += e => Logged.Add(e.Message);
        DialogController.onDialogsOpened += () => Opened++;
        DialogController.onDialogsClosed += () => Closed++;
    }

    protected static DialogController Controller => DialogController.instance!;

    /// <summary>
    /// Null when no dialog is current, and also when the current one is not a ProbeDialog.
    /// </summary>
    protected static ProbeDialog? Current => DialogController.current as ProbeDialog;

    private static GameObject Build(DialogType kind)
    {
        var (dialog, panel) = DialogLayout.Root<ProbeDialog>("Probe" + kind, kind, 600);
        dialog.okButton = DialogLayout.PrimaryButton(panel, "Ok", "OK", -150).Button;
        if (kind == DialogType.LevelUp) dialog.reward = 10;
        return dialog.gameObject;
    }

    /// <summary>
    /// A refused request passes the cast as null, so tests of refusals call Controller directly.
    /// </summary>
    protected ProbeDialog Show(DialogType kind, DialogShow mode = DialogShow.REPLACE_CURRENT) =>
        (ProbeDialog)Controller.ShowDialog(kind, mode)!;

    /// <summary>Past the 0.5 s animation.</summary>
    protected void Settle() => Host.RunFor(Dialog.AnimationSeconds + 0.1);

    protected static int LiveDialogs() => HeadlessHostFind.LiveDialogs();
}

internal static class HeadlessHostFind
{
    /// <summary>
    /// Inactive objects are included so that a dialog hidden in the stack counts too.
    /// </summary>
    public static int LiveDialogs() =>
        EngineObject.FindObjectsOfType<Dialog>(includeInactive: true).Count(d => EngineObject.Exists(d));
}
