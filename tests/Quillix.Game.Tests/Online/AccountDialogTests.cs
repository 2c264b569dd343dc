// The account's dialogs on the real puzzle screen, without a server.
using Quillix.Game.Online;
using Quillix.Game.Tests.PuzzleScreen;

namespace Quillix.Game.Tests.Online;

/// <summary>
/// Dialog timing here is simulated by Host.RunFor; only the last test also waits for real time,
/// because its answer comes from another thread.
/// </summary>
public sealed class AccountDialogTests : PuzzleScreenTest
{
    [Fact]
    public void With_sign_in_switched_off_the_invitation_closes_itself_and_sign_in_fails_without_a_sheet()
    {
        Enter((0, 0, 0));
        Prefs.enableFB = false;
        var failures = new List<string>();
        UserController.instance.facebook.signinFailed += failures.Add;

        DialogController.instance!.ShowDialog(DialogType.Login, DialogShow.REPLACE_CURRENT);
        Host.RunFor(1);
        Assert.Null(DialogController.current);

        UserController.instance.FacebookLogin();
        // The failure is reported with a delay: not yet after 0.4 seconds, but by 0.6.
        Host.RunFor(0.4);
        Assert.Empty(failures);
        Host.RunFor(0.2);
        Assert.Equal([FacebookController.DisabledText], failures);
        Assert.Null(DialogController.current);
    }

    /// <summary>
    /// Stored levels count from 0, so level 1 is shown as "Level: 2". In the second row, "last" and
    /// -1 are markers that the test replaces with values from the game data.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, "Level: 2", 0)]
    [InlineData(99, 0, 0, "last", -1)] // every category unlocked: the last one and its level count
    public void The_profile_shows_the_furthest_category_and_level(int category, int level, int word, string shown, int categoryShown)
    {
        Enter((0, 0, 0));
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = (category, level, word);
        var last = GameData_Deserialize.Total_Categories() - 1;
        var cat = categoryShown < 0 ? last : categoryShown;

        DialogController.instance!.ShowDialog(DialogType.Logout, DialogShow.REPLACE_CURRENT);
        Host.RunFor(2);
        var profile = Assert.IsType<LogoutDialog>(DialogController.current);

        Assert.Equal(shown == "last" ? $"Level: {GameData_Deserialize.Total_Levels(last)}" : shown, profile._level!.text);
        Assert.Equal(GameData_Deserialize.Get_Category_Name(cat), profile.txtCat!.text);
        Assert.False(profile.askingAfterFailedUpload);
        Assert.Equal(LogoutDialog.SignOutText, profile.logoutLabel!.text);
        // The bar shows the words done out of those in the current level, so the first row expects
        // 2 divided by the word count of category 0, level 1. The level is capped at the
        // category's last one, and no words done means an empty bar.
        var expectedFill = word > 0 ? word / (float)GameData_Deserialize.Total_Words(cat, Math.Min(level, GameData_Deserialize.Total_Levels(cat) - 1)) : 0f;
        Assert.Equal(expectedFill, profile._levelscroll!.fillAmount, 3);
    }

    [Fact]
    public void On_the_sheet_enter_moves_to_the_password_and_then_signs_in()
    {
        Enter((0, 0, 0));
        UserController.instance.FacebookLogin(); // no backend wired: every call answers no connection
        Host.RunFor(0.6);
        var sheet = Assert.IsType<SignInSheet>(DialogController.current);
        // The name field gets the focus only after the sheet has opened, and typing before that
        // would be lost.
        Host.RunFor(0.5);
        Assert.True(sheet.nameField!.isFocused);

        Host.Type("4242");
        // In the name field Enter only moves on; the second Enter, in the password field, submits.
        Host.PressKey(Quillix.Engine.KeyCode.Return);
        Host.Step();
        Assert.True(sheet.passwordField!.isFocused);
        Host.Type("12345678");
        Host.PressKey(Quillix.Engine.KeyCode.Return);
        // The answer is posted from a worker thread.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Simulated time cannot hurry a worker thread, so the loop is limited by a real clock.
        // Each round waits up to 5 ms for posted work, and Step then runs it.
        while (sheet.errorText!.text.Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            SpinWait.SpinUntil(static () => Quillix.Engine.MainThread.PendingCount > 0, 5);
            Host.Step();
        }

        Assert.Equal(FacebookController.NoConnectionText, sheet.errorText!.text);
        // A failed attempt keeps the typed name, so the player can try again without entering it
        // anew.
        Assert.Equal("4242", sheet.nameField.text);
    }
}
