/*
 * Drives the single shared toast through simulated time and checks which message it shows, when it
 * hides and which layer it draws on. Each test calls the static Toast.ShowMessage(text, seconds
 * shown, delay), then moves Host forward by amounts chosen to land just before or just after a
 * boundary. The instance is fetched only after a first message has been asked for.
 */
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Dialogs;

public sealed class ToastTests : DialogTest
{
    [Fact]
    public void A_toast_shows_for_two_seconds_and_one_asked_for_meanwhile_is_dropped()
    {
        Toast.ShowMessage("Wrong answer!", 2f, 0f);
        var toast = Toast.instance!;
        Assert.True(toast.isShowing);
        Assert.Equal("Wrong answer!", toast.message);
        Toast.ShowMessage("Dropped", 2f, 0f);
        Host.RunFor(1.9);
        Assert.True(toast.GetComponent<Engine.Effects.Animator>()!.GetBool(Toast.ShowParameter));
        Assert.Equal("Wrong answer!", toast.message);
        // Now at 2.1 s, just past the two seconds: the animator flag drops first, while isShowing
        // holds until the hide has finished.
        Host.RunFor(0.2);
        Assert.False(toast.GetComponent<Engine.Effects.Animator>()!.GetBool(Toast.ShowParameter));
        Assert.True(toast.isShowing); // still hiding
        Host.RunFor(1.0);
        Assert.False(toast.isShowing);
        // The refused message was not queued for later either; it leaves only the log line checked
        // at the end.
        Assert.Empty(toast.queue);
        Assert.Equal(0f, toast.backgroundTransform!.GetComponent<CanvasGroup>()!.alpha, 3);

        Toast.ShowMessage("Two lives left", 2f, 0f);
        Assert.Equal("Two lives left", toast.message);
        Assert.Contains("[TOAST] Message :Dropped", Logged);
    }

    [Fact]
    public void A_delayed_toast_waits_in_the_queue_and_draws_over_an_open_dialog()
    {
        Toast.ShowMessage("Plain", 2f, 0f);
        var toast = Toast.instance!;
        Assert.Equal(("Default", Toast.SceneLayerOrder), (toast.canvas!.sortingLayerName, toast.canvas.sortingOrder));
        // Lets the first toast finish completely, since a message asked for while one is showing
        // is dropped.
        Host.RunFor(3.1);

        Show(DialogType.Settings);
        Toast.ShowMessage("Over the dialog", 2f, 0.5f);
        Assert.False(toast.isShowing);
        Assert.Single(toast.queue);
        // 0.55 s is just past the 0.5 s delay, so the message has left the queue.
        Host.RunFor(0.55);
        Assert.True(toast.isShowing);
        Assert.Equal("Over the dialog", toast.message);
        // The layer is chosen per message: the same toast drew on "Default" before the dialog was
        // open.
        Assert.Equal(("UI3", 5), (toast.canvas.sortingLayerName, toast.canvas.sortingOrder));
    }

    [Fact]
    public void The_toast_survives_a_scene_change_mid_message()
    {
        SceneManager.Register(1, "Home", static () => _ = new GameObject("Home"));
        SceneManager.Register(4, "Main", static () => _ = new GameObject("Main"));
        Host.StartScene(1);
        Toast.ShowMessage("Skipped", 2f, 0f);
        SceneManager.LoadScene(4);
        // Runs through the two seconds and the hide, so the toast must keep ticking in the new
        // scene to end up not showing.
        Host.RunFor(3.1);
        Assert.True(EngineObject.Exists(Toast.instance));
        Assert.False(Toast.instance.isShowing);
    }
}
