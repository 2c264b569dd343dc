// A canvas that lives through scene changes and re-attaches to the screen after every load.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class DDOLCameraUI : Behaviour
{
    /// <summary>Scene loads seen while active; the header's layer relies on the re-attach having run.</summary>
    public int attachCount;

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        SetCamera();
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene) => SetCamera();

    /// <summary>
    /// The engine draws every canvas through the one screen view, so taking the new scene's view means
    /// being a root canvas stretched over the screen again.
    /// </summary>
    public void SetCamera()
    {
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        if (canvas.transform.parent is null) canvas.transform.StretchToParent();
        attachCount++;
    }
}
