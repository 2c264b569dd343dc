// The common base of the main scenes' controllers: which scene it serves and the puzzle screen's arrival.
using Quillix.Engine;

namespace Quillix.Game;

public partial class BaseController : Behaviour
{
    /// <summary>How long after the puzzle screen starts its sound plays.</summary>
    public const float SoundDelay = 0.2f;

    /// <summary>The controller of the current scene; one destroyed with its scene counts as none.</summary>
    public static BaseController? instance;

    static BaseController() => GameState.Register(static () => instance = null);

    public int sceneNo;

    /// <summary>Played when the puzzle screen opens.</summary>
    public Sound.Others sound;

    public bool isShowBanner;

    protected override void Awake()
    {
        if (!Exists(instance) || instance.IsDestroyPending) instance = this;
    }

    /// <summary>Derived controllers call this from their own Start.</summary>
    protected override void Start()
    {
        if (sceneNo != CommonConst.GAMEPLAY_SCENE_NO) return;
        // The banner (isShowBanner) is shown or hidden here once the ad manager exists.
        Prefs.Save();
        Invoke(PlaySound, SoundDelay);
    }

    private void PlaySound() => Sound.Live?.Play(sound, Sound.BUTTON_VOL);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
