// The shell's small dialogs on the real home screen: settings switches, quit, rating, privacy, share.
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Game.Notifications;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Shell;

public sealed class SmallDialogTests : HomeTest
{
    /// <summary>
    /// Schedules nothing and writes each request down in order. The checks depend on the wording:
    /// "cancel all" is matched whole and "schedule" as a prefix.
    /// </summary>
    private sealed class CountingScheduler : ILocalNotificationScheduler
    {
        public readonly List<string> Calls = new();
        public void Schedule(LocalNotification notification) => Calls.Add("schedule " + notification.Id);
        public void Cancel(int id) => Calls.Add("cancel " + id);
        public void CancelAll() => Calls.Add("cancel all");
    }

    public SmallDialogTests()
    {
        GameDialogs.RegisterAll(); // the real templates over the base fixture's stand-ins
        Prefs.isGDPRAppeared = true;
    }

    /// <summary>
    /// Needs the screen free of dialogs, because the show mode gives way to one already open; a
    /// test therefore closes the first and waits before opening the next. The assertion requires
    /// exactly type T, not a subclass.
    /// </summary>
    private T Open<T>(DialogType kind) where T : Dialog
    {
        var dialog = Assert.IsType<T>(DialogController.instance!.ShowDialog(kind, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING));
        Host.RunFor(Dialog.AnimationSeconds + 0.1);
        return dialog;
    }

    /// <summary>
    /// Reads the file on disk, so it proves a setting was written out and not just changed in
    /// memory.
    /// </summary>
    private static string StoreFile() => File.ReadAllText(Path.Combine(DataFolder.Path, "store.json"));

    [Fact]
    public void Sound_off_mutes_at_once_and_the_switches_persist_and_come_back_as_they_were_left()
    {
        BootToHome();
        var settings = Open<SettingDialog>(DialogType.Settings);
        Assert.True(settings.soundSwitch!.isOn);

        Host.Click(settings.soundSwitch.gameObject);
        Host.Step();
        Assert.False(Prefs.IsSoundOn);
        Assert.True(Sound.Live!.audioSource!.mute, "the effects channel is silent at once");
        Assert.False(settings.soundSwitch.isOn);
        Host.Click(settings.notificationSwitch!.gameObject);
        Host.Step();
        Assert.False(Prefs.IsNotificationOn);
        Assert.Contains("\"IsSoundOn\"", StoreFile());

        settings.Close();
        // Lets the first dialog close completely; the second then has to take its switches from
        // the saved settings.
        Host.RunFor(1);
        var again = Open<SettingDialog>(DialogType.Settings);
        Assert.False(again.soundSwitch!.isOn);
        Assert.False(again.notificationSwitch!.isOn);

        // Twice: switch, pictures and setting back where they started.
        Host.Click(again.soundSwitch.gameObject);
        Host.Step();
        Assert.True(Prefs.IsSoundOn);
        Assert.False(Sound.Live.audioSource!.mute);
        Assert.Equal("On", again.soundSwitch.state!.text);
    }

    [Fact]
    public void The_reminder_switch_cancels_every_pending_reminder()
    {
        var scheduler = new CountingScheduler();
        // In place before the boot, so that reminders set up during the boot or by Ensure also go
        // to the recorder.
        LocalNotifications.Scheduler = scheduler;
        BootToHome();
        MyLocalNotification.Ensure();
        Host.Step();
        // Forgets the calls made while starting up; what is recorded from here on comes from the
        // dialog and its switch.
        scheduler.Calls.Clear();

        var settings = Open<SettingDialog>(DialogType.Settings);
        Assert.Empty(scheduler.Calls); // opening writes nothing
        Host.Click(settings.notificationSwitch!.gameObject);
        Host.Step();

        Assert.Contains("cancel all", scheduler.Calls);
        // Cancelling is not enough: a reminder scheduled again after the switch went off would
        // still reach the player.
        Assert.DoesNotContain(scheduler.Calls, c => c.StartsWith("schedule", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("player-42", true)]
    public void The_player_id_row_shows_only_with_an_id(string id, bool shown)
    {
        Prefs.Player_ID = id;
        BootToHome();
        var settings = Open<SettingDialog>(DialogType.Settings);
        Assert.Equal(shown, settings.playerIdText!.gameObject.activeSelf);
        if (shown) Assert.Equal("Player ID: player-42", settings.playerIdText.text);
        // The support mail keeps its ID line in both cases, even when the row in the dialog is
        // hidden.
        Assert.Contains("Player ID : " + id + "\n", SettingDialog.SupportMailBody());
    }

    [Fact]
    public void Quit_saves_everything_and_quits_while_keep_playing_only_closes()
    {
        BootToHome();
        var quit = Open<QuitDialog>(DialogType.Quit);
        Host.Click(quit.noButton!.gameObject);
        Host.RunFor(0.6);
        Assert.False(DialogController.IsDialogShowing());
        Assert.False(Application.QuitRequested);

        var saved = false;
        // Looks at both stores at the moment Quitting is raised, so saving must come before the
        // event. The flag starts false, so the test also fails if the event is never raised.
        QuitDialog.Quitting += () => saved = !PlayerPrefs.Store.HasUnsavedChanges && !EncryptedPrefs.HasUnsavedChanges;
        quit = Open<QuitDialog>(DialogType.Quit);
        CurrencyController.CreditBalance(5); // a change still unsaved when quit is pressed
        Host.Click(quit.quitButton!.gameObject);
        // No frame is run after the click: saving, the event and the quit request all happen
        // within it.
        Assert.True(Application.QuitRequested);
        Assert.True(saved, "everything is on disk before the quit");
    }

    [Fact]
    public void Closing_the_rating_request_suppresses_it_and_rating_opens_the_store_page_once()
    {
        var opened = new List<string>();
        // Collects the addresses instead of opening a browser.
        Application.UrlOpener = opened.Add;
        BootToHome();
        Const.Android_Package_ID = "com.quillix.game";
        var rate = Open<RateUs>(DialogType.RateUs);
        Host.Click(rate.closeButton!.gameObject);
        // Checked before another frame runs, so the close button must set the flag itself and not
        // leave it to the closing animation.
        Assert.True(Prefs.IsTempRateUsHide);
        Host.RunFor(0.6);

        rate = Open<RateUs>(DialogType.RateUs);
        rate.btnRate();
        // Pressed again before the dialog has had a frame to close; the list below must still hold
        // a single address.
        rate.btnRate();
        Host.RunFor(0.6);
        Assert.Equal([CUtils.DefaultStoreAddress + "com.quillix.game"], opened);
        Assert.True(CUtils.IsGameRated());
    }

    [Fact]
    public void The_privacy_notice_is_answered_only_by_its_button()
    {
        BootToHome();
        // Cleared after the boot: the constructor's true keeps the notice from appearing by itself
        // while the home screen starts.
        Prefs.isGDPRAppeared = false;
        var gdpr = Open<GDPRDialog>(DialogType.GDPR);
        // A tap outside does close the dialog, yet leaves the preference false. Closing and
        // answering must stay separate, or a stray tap would count as consent.
        Host.Tap(new System.Numerics.Vector2(60, 60)); // the darkened screen beside the panel
        Host.RunFor(0.6);
        Assert.False(DialogController.IsDialogShowing());
        Assert.False(Prefs.isGDPRAppeared, "closed unanswered: it comes back at the next visit");

        gdpr = Open<GDPRDialog>(DialogType.GDPR);
        Host.Click(gdpr.submitButton!.gameObject);
        Host.RunFor(0.6);
        Assert.True(Prefs.isGDPRAppeared);
        Assert.False(DialogController.IsDialogShowing());
    }
}
