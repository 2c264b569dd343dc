// The entry dialogs on arrival at home, one after another, each waiting until no dialog is current.
using System.Collections;
using Quillix.Engine;

namespace Quillix.Game;

public sealed partial class FirstSceneController
{
    /// <summary>The steps that exist today: the special gift, the privacy notice, the app-update box.</summary>
    public static IEnumerator EntryDialogs()
    {
        yield return null;
        CUtils.SpecialGifts();
        yield return NoDialog();
        if (!Prefs.isGDPRAppeared)
        {
            DialogController.instance?.ShowDialog(DialogType.GDPR, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
            yield return NoDialog();
        }
        if (RemoteVar.want_UpdateDialog_Open
            && DialogController.instance?.ShowDialog(DialogType.Gift, DialogShow.REPLACE_CURRENT) is not null)
        {
            RemoteVar.want_UpdateDialog_Open = false;
            yield return NoDialog();
        }
    }

    private static WaitUntil NoDialog() => new(() => !DialogController.IsDialogShowing());
}
