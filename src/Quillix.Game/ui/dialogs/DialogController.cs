// The one dialog manager: creates dialogs by kind, applies the show modes, keeps the current dialog and the stack.
using Quillix.Engine;

namespace Quillix.Game;

public sealed class DialogController : Behaviour
{
    public const string ObjectName = "_DialogController";

    private static DialogController? _instance;

    /// <summary>The current dialog; a destroyed one counts as none (read it through <see cref="IsDialogShowing()"/>).</summary>
    public static Dialog? current;

    public static event Action? onDialogsOpened;
    public static event Action? onDialogsClosed;

    /// <summary>
    /// While true the controller itself closes the current dialog on the back key (Escape). The app
    /// shell's back-key handler, which also runs the header's back action and the quit dialog's quit,
    /// clears it when it takes over.
    /// </summary>
    public static bool HandlesBackKey = true;

    static DialogController() => GameState.Register(static () =>
    {
        _instance = null;
        current = null;
        onDialogsOpened = null;
        onDialogsClosed = null;
        HandlesBackKey = true;
    });

    /// <summary>The templates, indexed by the kind's number; an empty slot is a kind not built yet.</summary>
    public Prefab<Dialog>?[] baseDialogs = [];

    /// <summary>Dialogs that were shown, last on top; entries go only when their dialog reports closing.</summary>
    public readonly Stack<Dialog> dialogs = new();

    /// <summary>The controller, created with its templates on first use.</summary>
    public static DialogController? instance
    {
        get
        {
            if (Exists(_instance) && !_instance.IsDestroyPending) return _instance;
            try
            {
                var go = PreGeneratedDialogs.Build();
                go.name = ObjectName;
                return _instance = go.GetComponent<DialogController>();
            }
            catch (Exception e)
            {
                Log.Exception(e, "______Unable to create DailogCotroller object Exception");
                return null;
            }
        }
    }

    public bool isDialogActive => IsDialogShowing();

    protected override void Awake()
    {
        if (Exists(_instance) && _instance != this && !_instance.IsDestroyPending)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (HandlesBackKey && Input.GetKeyDown(KeyCode.Escape)) OnBackKey();
    }

    /// <summary>The back key: closes the current dialog when it may be closed. Answers whether one was current.</summary>
    public static bool OnBackKey()
    {
        var dialog = Current();
        if (dialog is null) return false;
        if (dialog.isClosable)
        {
            dialog.PlayButton();
            dialog.Close();
        }
        return true;
    }

    // ---- requests -----------------------------------------------------------------------------

    /// <summary>Opens a dialog of <paramref name="type"/>; answers it, or none when refused, discarded or not built.</summary>
    public Dialog? ShowDialog(DialogType type, DialogShow option, bool isPreGenerated = false)
    {
        _ = isPreGenerated;
        if (Gated()) return null;
        var dialog = GetDialog(type);
        return dialog is null ? null : ShowDialog(dialog, option);
    }

    /// <summary>For screen buttons: opens the kind only when no dialog is current.</summary>
    public void ShowDialog(int type) => ShowDialog((DialogType)type, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING, false);

    public GenericDialog? ShowGenericDialog(string body, string ok, string title, Sprite? image, DialogShow option)
    {
        if (Gated()) return null;
        if (GetDialog(DialogType.Generic) is not { } dialog) return null;
        if (dialog is not GenericDialog generic)
        {
            Log.Error("[Dialog] The Generic template does not make a GenericDialog");
            Destroy(dialog.gameObject);
            return null;
        }
        generic.Init(body, ok, title, image);
        return ShowDialog(generic, option) as GenericDialog;
    }

    /// <summary>A new, not yet shown copy of the kind's template; none (and an error in the log) when it has none.</summary>
    public Dialog? GetDialog(DialogType type)
    {
        var index = (int)type;
        var template = index >= 0 && index < baseDialogs.Length ? baseDialogs[index] : null;
        if (template is null)
        {
            Log.Error($"[Dialog] No template for dialog kind {type} ({index}); the request is ignored");
            return null;
        }
        try
        {
            var dialog = template.Instantiate();
            dialog.transform.anchoredPosition = transform.anchoredPosition;
            dialog.transform.rotation = transform.rotation;
            return dialog;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Dialog] Building the dialog {type} failed");
            return null;
        }
    }

    /// <summary>The show rules; answers the dialog when it became current.</summary>
    public Dialog? ShowDialog(Dialog dialog, DialogShow option)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        var shown = Current();
        if (shown is not null && shown != dialog)
        {
            switch (option)
            {
                case DialogShow.STACK:
                    dialog.YouwantToshow = true;
                    shown.Hide();
                    break;
                case DialogShow.REPLACE_CURRENT:
                    dialog.YouwantToshow = true;
                    shown.Close();
                    break;
                case DialogShow.DONT_SHOW_IF_OTHERS_SHOWING:
                    Destroy(dialog.gameObject);
                    return null;
            }
        }
        else
        {
            dialog.YouwantToshow = true;
        }
        if (!dialog.YouwantToshow) return null;
        current = dialog;
        if (option != DialogShow.SHOW_PREVIOUS) dialogs.Push(dialog);
        dialog.Show();
        return dialog;
    }

    public static void CloseCurrentDialog() => Current()?.Close();

    public void CloseDialog(DialogType type)
    {
        var dialog = Current();
        if (dialog is not null && dialog.dialogType == type) dialog.Close();
    }

    public static bool IsDialogShowing() => Current() is not null;

    public static bool IsDialogShowing(DialogType type) => Current() is { } d && d.dialogType == type;

    /// <summary>
    /// The current dialog has closed: it stops being current, leaves the stack, and the dialog under
    /// it (hidden by a stacked request) is shown again. Dead entries under it are dropped on the way.
    /// </summary>
    public void OnOneDialogClosed(Dialog dialog)
    {
        if (!ReferenceEquals(current, dialog)) return;
        current = null;
        if (dialogs.Count > 0) dialogs.Pop();
        while (dialogs.Count > 0 && !IsAlive(dialogs.Peek())) dialogs.Pop();
        if (dialogs.Count > 0) ShowDialog(dialogs.Peek(), DialogShow.SHOW_PREVIOUS);
    }

    // ---- for the dialog base ------------------------------------------------------------------

    internal static void ReportClosed(Dialog dialog)
    {
        if (Exists(_instance)) _instance.OnOneDialogClosed(dialog);
        else if (ReferenceEquals(current, dialog)) current = null;
    }

    internal static void RaiseOpened() => Raise(onDialogsOpened, nameof(onDialogsOpened));

    internal static void RaiseClosed() => Raise(onDialogsClosed, nameof(onDialogsClosed));

    private static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        try { handlers(); }
        catch (Exception e) { Log.Exception(e, "[Dialog] A listener of " + what + " failed"); }
    }

    private static Dialog? Current() => IsAlive(current) ? current : null;

    // A dialog that has finished closing is gone, even before the end of the frame removes it.
    private static bool IsAlive(Dialog? d) => Exists(d) && !d.isClosed;

    // Requests wait while the solve celebration is open, except during the daily puzzle.
    private static bool Gated() => Const.Is_WinDialogOpen && !Const.IS_Daily_PuzzlePress;
}
