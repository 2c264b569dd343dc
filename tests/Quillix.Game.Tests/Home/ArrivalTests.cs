// The header's work when the home screen arrives: the catalogue wait, the play button, the entry dialogs.
using Quillix.Engine;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.Home;

public sealed class ArrivalTests : HomeTest
{
    /// <summary>
    /// Takes the home controller for granted, so read it only once the home screen has been loaded.
    /// </summary>
    private static bool PlayShown => FirstSceneController.instance!.PlayButton!.gameObject.activeSelf;

    [Fact]
    public void Arriving_before_the_catalogue_is_parsed_delays_the_home_set_up_by_one_wait_of_1_s()
    {
        // Home is loaded without the boot scene, so the catalogue stays unparsed. The services and
        // the header are therefore made by hand.
        StartSplash.EnsureServices();
        HeaderBuilder.Ensure();
        GameEngine.LoadFirstScene(CommonConst.HOME_SCENE_NO);
        Host.Step();
        Assert.False(GameData_Deserialize.IsParsed);

        // Brackets the wait: with 1 s, the button is still hidden at about 0.9 s and shown at
        // about 1.1 s.
        Host.RunFor(HeaderManager.HomeCatalogueWaitSeconds - 0.1);
        Assert.False(PlayShown);
        Host.RunFor(0.2);
        Assert.True(PlayShown, "the set-up goes on after one wait, parsed or not");
    }

    [Fact]
    public void The_entry_dialogs_start_2_s_after_arrival_one_after_another_and_again_on_each_return_home()
    {
        // Plain probes take the place of both dialogs and are registered before the boot, so they
        // are there when the entry dialogs come due.
        PreGeneratedDialogs.Register(DialogType.GDPR, () => DialogLayout.Root<Dialogs.ProbeDialog>("ProbeGDPR", DialogType.GDPR, 600).Dialog.gameObject);
        PreGeneratedDialogs.Register(DialogType.Gift, () => DialogLayout.Root<Dialogs.ProbeDialog>("ProbeGift", DialogType.Gift, 600).Dialog.gameObject);
        RemoteVar.want_UpdateDialog_Open = true;
        BootToHome();
        Assert.True(PlayShown);

        // Brackets the delay of 2 s: nothing yet at about 1.8 s, the first dialog by about 2.2 s.
        Host.RunFor(FirstSceneController.EntryDelaySeconds - 0.2);
        Assert.False(DialogController.IsDialogShowing());
        Host.RunFor(0.4);
        Assert.True(DialogController.IsDialogShowing(DialogType.GDPR), "the privacy notice first");

        // The second dialog waits for the first to close, so the test closes it by hand.
        DialogController.CloseCurrentDialog();
        Host.RunFor(1);
        Assert.True(DialogController.IsDialogShowing(DialogType.Gift), "then the app-update box");
        // Showing the box uses up the request.
        Assert.False(RemoteVar.want_UpdateDialog_Open);
        DialogController.CloseCurrentDialog();
        Host.RunFor(1);

        // Away and back: the set-up runs again on the new home screen.
        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
        Host.RunFor(1);
        CUtils.LoadScene(CommonConst.HOME_SCENE_NO, true);
        // Covers the scene change; the full entry delay is then run on top of it, so the dialog is
        // due well before the check.
        Host.RunFor(1);
        Assert.Equal(GameScenes.Home, Scene);
        Assert.True(PlayShown);
        Host.RunFor(FirstSceneController.EntryDelaySeconds);
        Assert.True(DialogController.IsDialogShowing(DialogType.GDPR), "the notice stays due until the player answers it");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_champion_stamp_shows_only_for_a_champion(bool champion)
    {
        // A champion has finished every category (else the catalogue's parse takes the title back).
        Prefs.AreYouChampion = champion;
        // The unlocked category has to agree with the title before booting, because parsing the
        // catalogue happens during the boot.
        Prefs.Unlocked_Category = champion ? 1000 : 0;
        BootToHome();
        Assert.Equal(champion, FirstSceneController.instance!.Stamp!.gameObject.activeSelf);
    }
}
