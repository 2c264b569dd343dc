// The full-screen cover behind every scene change, and the short cover the ads wrap their screens in.
using System.Collections;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed partial class ScreenFader : Behaviour
{
    /// <summary>Declared with the fader's timings; no fade uses it.</summary>
    public const float DURATION = 0.4f;

    /// <summary>Every fade lasts this long.</summary>
    public const float G_DURATION = 0.3f;

    public const string ObjectName = "ScreenFader";

    public static ScreenFader? instance;

    static ScreenFader() => GameState.Register(static () => instance = null);

    /// <summary>The cover: scale 1 hides the screen, scale 0 leaves it bare.</summary>
    public Image? gameplayFader;

    /// <summary>The scene to load once the cover is complete.</summary>
    public int sceneIndex;

    private Coroutine? _waitForPuzzle;
    private Coroutine? _watchLoad;
    private int _loadsHeard;
    private int _failedBuild = -1;

    /// <summary>The live fader, made on first use.</summary>
    public static ScreenFader? Live
    {
        get
        {
            if (Exists(instance) && !instance.IsDestroyPending) return instance;
            try { return ScreenFaderBuilder.Build(); }
            catch (Exception e)
            {
                Log.Exception(e, "[Fader] Unable to create the screen fader");
                return null;
            }
        }
    }

    /// <summary>True while the cover is shown (growing, full or shrinking).</summary>
    public bool IsCovering => gameplayFader is not null && gameplayFader.enabled;

    protected override void Awake()
    {
        if (Exists(instance) && instance != this && !instance.IsDestroyPending)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void GotoScene(int index)
    {
        sceneIndex = index;
        FadeOut(() =>
        {
            // A refused change would leave the cover over a live scene: lift it instead.
            if (CUtils.ChangeScene(sceneIndex)) WatchLoad();
            else
            {
                Log.Warning($"[Fader] Scene {sceneIndex} did not load; uncovering");
                FadeIn();
            }
        });
    }

    public void FadeOut(Action? completion)
    {
        if (!TryTween(1f, onStart: ShowCover, onComplete: completion))
        {
            ShowCover();
            completion?.Invoke();
        }
    }

    public void FadeIn()
    {
        StopWaiting();
        if (!TryTween(0f, onStart: null, onComplete: HideScreen)) HideScreen();
    }

    public void HideScreen()
    {
        if (gameplayFader is not null) gameplayFader.enabled = false;
    }

    public void FadeOutGamePlay(Action? completion)
    {
        Log.Error("[Fader] FadeOutGamePLay");
        if (!TryTween(1f, onStart: ShowCover, onComplete: () => FadeInGamePlay(completion))) completion?.Invoke();
    }

    /// <summary>Uncovers; <paramref name="completion"/> runs as uncovering starts, while the cover is still full.</summary>
    public void FadeInGamePlay(Action? completion)
    {
        Log.Error("[Fader] FadeInGamePLay");
        if (TryTween(0f, onStart: completion, onComplete: HideScreen)) return;
        HideScreen();
        completion?.Invoke();
    }

    /// <summary>The scene builders report a build that threw, so the puzzle screen's wait is skipped.</summary>
    public void SceneBuildFailed(int index) => _failedBuild = index;

    private void ShowCover()
    {
        if (gameplayFader is not null) gameplayFader.enabled = true;
    }

    private bool TryTween(float scale, Action? onStart, Action? onComplete)
    {
        if (gameplayFader is null || !Exists(gameplayFader)) return false;
        try
        {
            var cover = gameplayFader.transform;
            Tweens.Kill(cover); // the newest fade wins; an older one's completion never runs
            var tween = cover.TweenScale(scale, G_DURATION).SetEase(Ease.OutQuad);
            if (onStart is not null) tween.OnStart(onStart);
            if (onComplete is not null) tween.OnComplete(onComplete);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Fader] The fade could not be made");
            return false;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        _loadsHeard++;
        StopWaiting();
        var failed = _failedBuild == scene.buildIndex;
        _failedBuild = -1;
        if (scene.name == "Main" && !failed) _waitForPuzzle = StartCoroutine(WaitForPuzzle());
        else FadeIn();
    }

    private IEnumerator WaitForPuzzle()
    {
        // However long the picture takes; but a screen with no puzzle controller will never report
        // one set up, and the cover must not stay over it.
        while (true)
        {
            var main = MainController.instance;
            if (!Exists(main) || main.IsDestroyPending || main.puzzleSet) break;
            yield return null;
        }
        _waitForPuzzle = null;
        FadeIn();
    }

    // The engine's scene-loaded listeners run as one call: one that throws before ours would keep the
    // news from us. Once the change has been made, a load we did not hear of still uncovers.
    private void WatchLoad()
    {
        if (_watchLoad is not null) StopCoroutine(_watchLoad);
        _watchLoad = StartCoroutine(WatchLoadRoutine(_loadsHeard));
    }

    private IEnumerator WatchLoadRoutine(int heardBefore)
    {
        while (SceneManager.IsLoadPending) yield return null;
        _watchLoad = null;
        if (_loadsHeard != heardBefore) yield break;
        Log.Warning("[Fader] The scene change was not announced; uncovering");
        FadeIn();
    }

    private void StopWaiting()
    {
        if (_waitForPuzzle is null) return;
        StopCoroutine(_waitForPuzzle);
        _waitForPuzzle = null;
    }
}
