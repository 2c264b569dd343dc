// What the game asks of advertising. With no ad service wired in, the null version answers as an ad
// service does when no ad is ready.
namespace Quillix.Game;

public interface IAdService
{
    bool IsRewardedVideoReady { get; }

    /// <summary>A rewarded video; <paramref name="onComplete"/> is the only place its reward is granted.</summary>
    void ShowRewardedVideo(Action onComplete);

    /// <summary>The doubling offer's video for <paramref name="coins"/> coins, then <paramref name="scene"/>.</summary>
    void ShowRewardAds(int coins, int scene);

    /// <summary>Prepares an interstitial after a won puzzle.</summary>
    void AdPrepare();

    /// <summary>An interstitial, then <paramref name="scene"/>.</summary>
    void ShowInterstitial(int scene);

    /// <summary>A banner at the bottom of the puzzle screen, where the rules allow one.</summary>
    void ShowBannerAds();

    void HideBannerAds();
}

public sealed class NullAdService : IAdService
{
    /// <summary>The toast when no rewarded video is ready (the remote no-internet text).</summary>
    public const string NoVideoText = "No Internet Connection";
    public const float NoVideoSeconds = 1f;

    /// <summary>The toast when the video of a doubling offer is not ready.</summary>
    public const string AdNotReadyText = "Ad is not ready!";
    public const float AdNotReadySeconds = 2f;

    public bool IsRewardedVideoReady => false;

    public void ShowRewardedVideo(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Toast.ShowMessage(NoVideoText, NoVideoSeconds);
    }

    public void ShowRewardAds(int coins, int scene) => Toast.ShowMessage(AdNotReadyText, AdNotReadySeconds);

    public void AdPrepare() { }

    public void ShowBannerAds() { }

    public void HideBannerAds() { }

    /// <summary>With no interstitial the game goes straight on; the puzzle screen reloads in place when it is up.</summary>
    public void ShowInterstitial(int scene)
    {
        if (scene == CommonConst.GAMEPLAY_SCENE_NO && MainController.instance is { } main && Quillix.Engine.EngineObject.Exists(main))
            main.LoadGameScene();
        else
            CUtils.LoadScene(scene, true);
    }
}
