// The boot from the "Start" scene into the home screen: its order, no wait on the network, a second entry.
using System.Net;
using System.Net.Sockets;
using JsonUtil;
using Quillix.Engine;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.Home;

public sealed class BootTests : HomeTest
{
    /// <summary>
    /// Must match the names raised by HomeController.BootSteps, in the order in which they are
    /// raised.
    /// </summary>
    private static readonly string[] Order = ["services", "content manager", "configuration", "catalogue", "home"];

    [Fact]
    public void Offline_the_boot_goes_services_content_manager_configuration_catalogue_then_home_within_a_few_frames()
    {
        var configSeenAtCatalogue = false;
        // Sampled while the catalogue step is being announced; after the boot both would be
        // present and their order could no longer be told.
        HomeController.BootSteps += s => { if (s == "catalogue") configSeenAtCatalogue = ConfigController.GAME_CONFIG is not null; };

        var frames = BootToHome();

        Assert.Equal(Order, Steps);
        Assert.True(configSeenAtCatalogue, "the configuration is applied before the catalogue is parsed");
        Assert.True(GameData_Deserialize.IsParsed);
        Assert.InRange(frames, 1, 10);
        Assert.Contains(HomeController.ParsingLog, Logged);
        Assert.False(Const.IS_Daily_PuzzlePress);
        Assert.True(HeaderManager.instance!.container!.activeSelf, "the header shows from the first scene after boot");
    }

    [Fact]
    public void Servers_that_never_answer_do_not_hold_the_boot_back()
    {
        // Accepts connections and never answers: a request to it only ends by its time-out.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        var address = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        // The fixture forces offline mode, which is lifted here so that requests really go out.
        // The addresses must be in place before the boot as well.
        KvInternet.ForceOffline = false;
        JsonManager.contentBaseUrl = address;
        RemoteSettings.address = address + "settings.json";

        var frames = BootToHome();

        Assert.Equal(Order, Steps);
        Assert.InRange(frames, 1, 10);
        // Still fetching after home is up proves both that a request was made and that the boot
        // did not wait for its answer.
        Assert.True(RemoteSettings.isFetching, "the remote settings are still being asked for in the background");
    }

    [Fact]
    public void Entering_the_boot_scene_again_makes_no_second_content_manager_and_still_reaches_home()
    {
        BootToHome();
        var manager = JsonManager.instance;
        // Drops the first boot's steps, so the checks below see those of the second entry alone.
        Steps.Clear();

        CUtils.LoadScene(CommonConst.START_SCENE_NO, false);
        // Waits for the boot scene to be active first; otherwise the wait for home could be met at
        // once by the home screen being left.
        Host.RunUntil(() => Scene == GameScenes.Start, 1);
        Host.RunUntil(() => Scene == GameScenes.Home, 2, "home again");

        Assert.Same(manager, JsonManager.instance);
        Assert.Single(HeadlessHostExtras.All<JsonManager>());
        Assert.DoesNotContain("content manager", Steps);
        Assert.Contains("home", Steps);
    }

    /// <summary>
    /// In the second row 99 lies past the catalogue, so (5, 5, 7) becomes (0, 0, 7): the 7 is the
    /// old active puzzle index, not the unlocked 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 1, 2, 3)]
    [InlineData(99, 2, 3, 0, 0, 7)] // every category finished: world and level 0, the puzzle index kept
    public void SetGameValue_copies_the_unlocked_cursor_or_resets_world_and_level(int uc, int ul, int uw, int ac, int al, int aw)
    {
        // The boot parses the catalogue and sets cursors of its own, so the values under test are
        // written after it.
        BootToHome();
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = (uc, ul, uw);
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = (5, 5, 7);
        // Raised beforehand, so finding it false afterwards shows that SetGameValue cleared it.
        Const.IS_Daily_PuzzlePress = true;

        HomeController.SetGameValue();

        Assert.Equal((ac, al, aw), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
        Assert.False(Const.IS_Daily_PuzzlePress);
    }
}

internal static class HeadlessHostExtras
{
    /// <summary>
    /// Inactive components are included, so a duplicate on a hidden object would be counted too.
    /// </summary>
    public static List<T> All<T>() where T : class => Quillix.Engine.Hosting.HeadlessHost.FindComponents<T>(includeInactive: true);
}
