// The player's text size and reduced motion: chosen in the settings, in force at once and at the next
// start; under reduced motion a coin flight only fades, and pays exactly as a flying one does.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Themes;

public sealed class AccessibilityTests : HomeTest
{
    public AccessibilityTests()
    {
        GameDialogs.RegisterAll();
        Prefs.isGDPRAppeared = true;
    }

    private void NextStart()
    {
        GameState.ResetAll();
        Resources.Root = RepoPaths.Assets;
        DataFolder.Use(DataDir);
        VeskLocalization.Ensure();
    }

    [Fact]
    public void The_settings_choices_apply_at_once_and_come_back_at_the_next_start()
    {
        BootToHome();
        var settings = Assert.IsType<SettingDialog>(DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING));
        Host.RunFor(Dialog.AnimationSeconds + 0.1);
        var title = settings.anim!.transform.Find("Title")!.GetComponent<Text>()!;
        var designed = title.usedFontSize;

        Host.Click(settings.textSizeButtons.Single(b => b.percent == 125).gameObject);
        Host.Click(settings.motionSwitch!.gameObject);
        Host.Step();
        Assert.Equal(designed * 1.25f, title.usedFontSize, 2);
        Assert.Equal([125], settings.textSizeButtons.Where(b => b.isChosen).Select(b => b.percent));
        Assert.True(settings.motionSwitch.isOn);
        Assert.True(Accessibility.ReducedMotion);

        NextStart();
        Assert.Equal(1.25f, TextScale.Factor);
        Assert.True(Accessibility.ReducedMotion);
        GameScenes.Register();
        GameDialogs.RegisterAll();
        BootToHome();
        var again = Assert.IsType<SettingDialog>(DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING));
        Host.RunFor(Dialog.AnimationSeconds + 0.1);
        Assert.Equal([125], again.textSizeButtons.Where(b => b.isChosen).Select(b => b.percent));
        Assert.True(again.motionSwitch!.isOn);
    }

    // Halfway through opening, a panel under reduced motion is already where it rests and part faded in;
    // otherwise it is still on its way. Closing and opening again shows it whole either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_under_reduced_motion_fades_in_where_it_rests(bool reduced)
    {
        Accessibility.ReducedMotion = reduced;
        BootToHome();
        for (var show = 0; show < 2; show++)
        {
            var settings = Assert.IsType<SettingDialog>(DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING));
            Host.RunFor(Dialog.AnimationSeconds / 2);
            var panel = settings.anim!.transform;
            var alpha = panel.gameObject.GetComponent<CanvasGroup>()?.alpha ?? 1f;
            Assert.Equal(reduced, panel.anchoredPosition == Vector2.Zero);
            if (reduced) Assert.InRange(alpha, 0.05f, 0.95f);
            Host.RunFor(Dialog.AnimationSeconds);
            Assert.Equal(Vector2.Zero, panel.anchoredPosition);
            Assert.Equal(1f, panel.gameObject.GetComponent<CanvasGroup>()?.alpha ?? 1f);
            settings.Close();
            Host.RunFor(Dialog.AnimationSeconds + 0.1);
        }
    }

    // The side menu and a toast, halfway in: under reduced motion already where they rest, part faded in;
    // otherwise still on their way. Both end whole and in place either way.
    [Theory]
    [InlineData("side menu", false)]
    [InlineData("side menu", true)]
    [InlineData("toast", false)]
    [InlineData("toast", true)]
    public void The_side_menu_and_a_toast_fade_in_place_under_reduced_motion(string what, bool reduced)
    {
        Accessibility.ReducedMotion = reduced;
        BootToHome();
        SettleScene();
        Transform moving;
        Vector2 rest;
        double seconds;
        if (what == "side menu")
        {
            var menu = Assert.IsType<HamburgerMenu>(GameServices.SideMenu);
            menu.Show();
            (moving, rest, seconds) = (menu.Menu!.transform, menu.ShownPos, HamburgerMenu.SlideSeconds);
        }
        else
        {
            Toast.ShowMessage("Hello", 3f);
            Host.Step();
            (moving, rest, seconds) = (Toast.instance!.backgroundTransform!, new Vector2(0, ToastBuilder.ShownY), ToastBuilder.InSeconds);
        }
        Host.RunFor(seconds / 2);
        var alpha = moving.gameObject.GetComponentInParent<CanvasGroup>()?.alpha ?? 1f;
        Assert.Equal(reduced, Vector2.Distance(moving.anchoredPosition, rest) < 0.5f);
        if (reduced) Assert.InRange(alpha, 0.05f, 0.95f);
        Host.RunFor(seconds);
        Assert.True(Vector2.Distance(moving.anchoredPosition, rest) < 0.5f, "at rest");
        Assert.Equal(1f, moving.gameObject.GetComponentInParent<CanvasGroup>()?.alpha ?? 1f, 2);
    }

    // A stored value that is not one of the offered steps (an edited or older file) starts at the designed size.
    [Theory]
    [InlineData(150, 1.5f)]
    [InlineData(100, 1f)]
    [InlineData(130, 1f)]
    [InlineData(-5, 1f)]
    public void The_stored_text_size_is_in_force_from_the_start(int stored, float factor)
    {
        PlayerPrefs.SetInt(Accessibility.TextSizeKey, stored);
        PlayerPrefs.Save();
        NextStart();
        Assert.Equal(factor, TextScale.Factor);
        Assert.False(Accessibility.SetTextSize(stored == 150 ? 110 : stored + 1), "only the offered steps are taken");
        Assert.Equal(factor, TextScale.Factor);
    }

    // The landing is due 0.8 s after the reward: the moment is a column, with and without motion.
    [Theory]
    [InlineData(false, 0.4, 200)]
    [InlineData(true, 0.4, 200)]
    [InlineData(false, 0.75, 200)]
    [InlineData(true, 0.75, 200)]
    [InlineData(false, 0.85, 225)]
    [InlineData(true, 0.85, 225)]
    public void A_flight_pays_the_same_coins_at_the_same_moment_with_or_without_motion(bool reduced, double after, int balance)
    {
        Accessibility.ReducedMotion = reduced;
        CurrencyController.SetBalance(200);
        var header = HeaderBuilder.Ensure();
        header.container!.SetActive(true);
        Host.Step(2);
        var start = new Vector2(540, 500);

        header.CreateFlyingCoin(start, 25, false);
        Host.RunFor(after);

        Assert.Equal(balance, CurrencyController.GetBalance());
        Assert.Equal(balance == 200 ? 25 : 0, CoinReward.PendingCoins);
        var coin = header.coinPefabs!;
        Assert.Equal(balance == 200, coin.activeSelf);
        if (!coin.activeSelf) return;
        var landing = header.coinPosition!.position;
        var away = Vector2.Distance(coin.transform.position, landing);
        if (reduced)
        {
            Assert.True(away < 1, "the coin waits where it lands instead of flying");
            Assert.Equal(1f, coin.GetComponent<Image>()!.color.a, 2); // faded in well before the landing
        }
        else Assert.True(away > 1, "the coin is still in the air");
    }
}
