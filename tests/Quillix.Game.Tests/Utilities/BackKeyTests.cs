/*
 * Checks who answers the back key: an open dialog first, otherwise the action of the current
 * scene. The constructor registers a probe for the quit dialog, adds a header manager and brings
 * up the UserInput handler; Back then presses Escape, and the tests tell the branches apart by the
 * logged line and by the state of the dialogs.
 */
using Quillix.Engine;
using Quillix.Game.Tests.Dialogs;

namespace Quillix.Game.Tests.Utilities;

public sealed class BackKeyTests : DialogTest
{
    public BackKeyTests()
    {
        PreGeneratedDialogs.Register(DialogType.Quit, () => DialogLayout.Root<ProbeDialog>("ProbeQuit", DialogType.Quit, 600).Dialog.gameObject);
        HeaderManager.instance = new GameObject("Header").AddComponent<HeaderManager>();
        // The value is discarded because the read is made for its effect: it makes sure that the
        // handler exists. The step after it gives the handler a frame before a key is pressed.
        _ = UserInput.instance;
        Host.Step();
    }

    public override void Dispose()
    {
        // The instance is static and would otherwise carry this test's header over into the next
        // test.
        HeaderManager.instance = null;
        base.Dispose();
    }

    private void Back()
    {
        // Cleared first, so that the assertions see only what this key press logged.
        Logged.Clear();
        Host.PressKey(KeyCode.Escape);
    }

    [Fact]
    public void With_no_dialog_the_back_key_runs_the_scenes_back_action()
    {
        // On the worlds map, back goes home (behind the cover).
        SceneManager.Register(CommonConst.HOME_SCENE_NO, "Home", static () => new GameObject("HomeScreen"));
        // The controller's scene number, not the scene that is loaded, makes this the worlds map
        // for the back action.
        new GameObject("Worlds").AddComponent<BaseController>().sceneNo = CommonConst.WORLD_SCENE_NO;
        Host.Step();
        Assert.False(DialogController.HandlesBackKey);
        Back();
        Assert.Contains("Normal Back", Logged);
        Host.RunFor(1);
        Assert.Equal(CommonConst.HOME_SCENE_NO, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void An_open_dialog_is_closed_instead_and_only_once()
    {
        var a = Show(DialogType.Settings);
        var b = Show(DialogType.Skip, DialogShow.STACK);
        Settle();
        Back();
        Settle();
        Assert.Contains("Normal Close", Logged);
        Assert.DoesNotContain("Normal Back", Logged);
        Assert.False(EngineObject.Exists(b));
        Assert.Same(a, DialogController.current); // the stacked one under it came back, untouched
        // The first "show" is the opening and the second is the return after the stacked dialog
        // closed.
        Assert.Equal(["show", "show"], a.Events);
    }

    [Fact]
    public void A_dialog_that_may_not_close_stays_and_the_quit_dialog_quits()
    {
        var locked = Show(DialogType.Settings);
        // The press must leave this dialog open and must not fall through to quitting either.
        locked.isClosable = false;
        Settle();
        Back();
        Settle();
        Assert.Same(locked, DialogController.current);
        Assert.False(Application.QuitRequested);

        Show(DialogType.Quit);
        Settle();
        Back();
        Assert.Contains("QUit", Logged);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Without_the_handler_the_dialog_manager_takes_the_key_back()
    {
        // HandlesBackKey is false while the handler exists, as the first test shows. After the
        // handler is destroyed and a frame has passed, it turns true.
        EngineObject.Destroy(UserInput.instance.gameObject);
        Host.Step();
        Assert.True(DialogController.HandlesBackKey);
    }
}
