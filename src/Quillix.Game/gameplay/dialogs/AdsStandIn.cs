// What the puzzle dialogs ask of the ad manager, answered as it answers when no ad is ready.
// Each member is the one call its ad-manager counterpart replaces.
namespace Quillix.Game;

public static class AdsStandIn
{
    /// <summary>The ad manager's toast when no rewarded video is ready (its remote no-internet text).</summary>
    public const string NoVideoText = "No Internet Connection";
    public const float NoVideoSeconds = 1f;

    /// <summary>The utilities' toast when the video of a doubling offer is not ready.</summary>
    public const string AdNotReadyText = "Ad is not ready!";
    public const float AdNotReadySeconds = 2f;

    public static bool IsRewardedVideoReady => false;

    /// <summary>A rewarded video: none is ever ready, so the toast shows and <paramref name="onComplete"/> never runs.</summary>
    public static void ShowRewardedVideo(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Toast.ShowMessage(NoVideoText, NoVideoSeconds);
    }

    /// <summary>The doubling offer's video for <paramref name="coins"/> coins, then <paramref name="scene"/>.</summary>
    public static void ShowRewardAds(int coins, int scene)
    {
        _ = coins;
        _ = scene;
        Toast.ShowMessage(AdNotReadyText, AdNotReadySeconds);
    }

    /// <summary>Interstitial preparation after a won puzzle: nothing to prepare without ads.</summary>
    public static void AdPrepare() { }

    /// <summary>
    /// The interstitial before <paramref name="scene"/>: with none to show the game goes straight on;
    /// the gameplay scene reloads the puzzle screen in place when it is up.
    /// </summary>
    public static void ShowInterstitial(int scene)
    {
        if (scene == CommonConst.GAMEPLAY_SCENE_NO && MainController.instance is { } main && Quillix.Engine.EngineObject.Exists(main))
            main.LoadGameScene();
        else
            CUtils.LoadScene(scene, true);
    }
}
