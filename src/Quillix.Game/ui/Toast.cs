// The message bar: one message at a time for a few seconds; a request while one shows is dropped.
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class Toast : Behaviour
{
    public const string ShowParameter = "show";
    public const float DefaultSeconds = 2f;

    /// <summary>How long the hide animation is given before the next message may show.</summary>
    public const float HideSeconds = 1f;

    public const string DialogLayer = "UI3";
    public const int DialogLayerOrder = 5;

    /// <summary>Order on the "Default" layer, above the scenes' own canvases.</summary>
    public const int SceneLayerOrder = 100;

    public sealed class AToast(string msg, float time)
    {
        public string msg { get; } = msg;
        public float time { get; } = time;
    }

    public static Toast? instance;

    /// <summary>Every message asked for, shown or dropped (the toast's one seam for listeners and tests).</summary>
    public static event Action<string>? MessageRequested;

    static Toast() => GameState.Register(static () =>
    {
        instance = null;
        MessageRequested = null;
    });

    public Transform? backgroundTransform;
    public Transform? messageTransform;
    public Color color = Color.White;
    public bool isShowing;
    public readonly Queue<AToast> queue = new();

    private Animator? _animator;
    private Canvas? _canvas;

    /// <summary>The text of the message on screen (or last shown).</summary>
    public string message => messageTransform?.GetComponent<Text>()?.text ?? "";

    public Canvas? canvas => _canvas ??= GetComponent<Canvas>();

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        _animator = GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows <paramref name="msg"/> for <paramref name="time"/> seconds after <paramref name="delay"/>, unless a toast is showing.</summary>
    public static void ShowMessage(string msg, float time = DefaultSeconds, float delay = 0f)
    {
        var toast = Exists(instance) && !instance.IsDestroyPending ? instance : Create();
        toast?.Request(msg ?? "", time, delay);
    }

    private static Toast? Create()
    {
        try { return ToastBuilder.Build(); }
        catch (Exception e)
        {
            Log.Exception(e, "[TOAST] Unable to create the toast");
            return null;
        }
    }

    private void Request(string msg, float time, float delay)
    {
        Log.Info("[TOAST] Message :" + msg);
        if (MessageRequested is not null) SafeRaise.Raise(MessageRequested, msg, nameof(MessageRequested));
        if (isShowing) return;
        queue.Enqueue(new AToast(msg, float.IsFinite(time) && time > 0 ? time : DefaultSeconds));
        // With no delay the toast shows at once, so a second request in the same frame is dropped too.
        if (delay > 0 && float.IsFinite(delay)) After(delay, Present);
        else Present();
    }

    private void Present()
    {
        if (canvas is { } c)
        {
            var overDialog = DialogController.IsDialogShowing();
            c.sortingLayerName = overDialog ? DialogLayer : "Default";
            c.sortingOrder = overDialog ? DialogLayerOrder : SceneLayerOrder;
        }
        ShowOldestToast();
    }

    public void ShowOldestToast()
    {
        if (queue.Count > 0 && !isShowing) Show(queue.Dequeue());
    }

    public void Show(AToast a)
    {
        ArgumentNullException.ThrowIfNull(a);
        SetMessage(a.msg);
        Sound.instance?.Play(Sound.Others.Toast, 0.25f);
        _animator?.SetBool(ShowParameter, true);
        After(a.time, Hide);
        isShowing = true;
    }

    public void Hide()
    {
        _animator?.SetBool(ShowParameter, false);
        After(HideSeconds, CompleteHiding);
    }

    public void CompleteHiding()
    {
        isShowing = false;
        ShowOldestToast();
    }

    public void SetMessage(string msg)
    {
        var text = messageTransform?.GetComponent<Text>();
        if (text is not null) text.text = msg ?? "";
    }

    // On the long-lived timer, so the steps run even when the toast is made while hooks are held back.
    private void After(float seconds, Action step) => Timer.Schedule(this, seconds, () =>
    {
        if (Exists(this)) step();
    });

    public void CleanQueue() => queue.Clear();

    public void SetEnabled(bool enabled)
    {
        foreach (var child in transform.GetChildren()) child.gameObject.SetActive(enabled);
    }
}
