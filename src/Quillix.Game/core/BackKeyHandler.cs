// The back key (Escape): closes the current dialog, quits from the quit dialog, otherwise runs the
// header's back action. While it lives the dialog manager leaves the key to it.
using Quillix.Engine;

namespace Quillix.Game;

public sealed partial class UserInput : Singleton<UserInput>
{
    public const string ObjectName = "_UserInput";

    private static UserInput? _active;

    static UserInput() => GameState.Register(static () => _active = null);

    protected override void OnSingletonAwake()
    {
        gameObject.name = ObjectName;
        _active = this;
        DialogController.HandlesBackKey = false;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_active, this)) return;
        // Without the handler the dialog manager closes dialogs on the key again.
        _active = null;
        DialogController.HandlesBackKey = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) OnBackKey();
    }

    /// <summary>One press of the back key.</summary>
    public static void OnBackKey()
    {
        // A full-screen ad takes the key first: it closes the ad as its close button would.
        if (AdViews.instance is { } ad && EngineObject.Exists(ad) && ad.FullScreenShown)
        {
            ad.OnClose();
            return;
        }
        var header = HeaderManager.instance;
        if (!EngineObject.Exists(header))
        {
            // Before the header exists (boot, stand-alone screens) a dialog still closes as it did without this handler.
            DialogController.OnBackKey();
            return;
        }
        Log.Error("Escape Close:isDialogActive");
        if (!DialogController.IsDialogShowing())
        {
            if (EngineObject.Exists(MainController.instance) && MainController.instance.HideCalculatorForBack()) return;
            Log.Info("Normal Back");
            header.btnBack();
            return;
        }
        Log.Info("Normal Close:isDialogActive");
        if (DialogController.IsDialogShowing(DialogType.Quit))
        {
            Log.Info("QUit");
            Application.Quit();
            return;
        }
        var dialog = DialogController.current;
        if (EngineObject.Exists(dialog) && dialog.isClosable)
        {
            Log.Info("Normal Close");
            dialog.PlayButton();
            dialog.Close();
        }
    }
}
