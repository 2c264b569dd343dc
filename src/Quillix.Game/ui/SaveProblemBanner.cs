// The banner that tells the player progress is not being saved, and why; it stays while any save
// fails and goes once one works again. It only shows what SaveStatus decided.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class SaveProblemBanner : Behaviour
{
    /// <summary>The live banner (one per run, made by the boot).</summary>
    public static SaveProblemBanner? instance { get; private set; }

    public GameObject? panel;
    public Text? message;

    static SaveProblemBanner() => GameState.Register(static () => instance = null);

    /// <summary>True while the banner is up.</summary>
    public bool IsShown => panel is not null && panel.activeSelf;

    /// <summary>The text on the banner ("" while it is down).</summary>
    public string Text => IsShown ? message?.text ?? "" : "";

    protected override void Awake()
    {
        if (EngineObject.Exists(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        SaveStatus.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        SaveStatus.Changed -= Refresh;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void Refresh()
    {
        var problem = SaveStatus.Problem;
        if (message is not null) message.text = problem ?? "";
        panel?.SetActive(problem is not null);
    }
}
