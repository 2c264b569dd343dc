// Values of the build the shell's dialogs use (addresses, promoted apps), and the calls into online
// services that are wired in when they exist; until then a call is only logged.
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>A promoted app of the quit dialog and the settings' promotion button.</summary>
public sealed record PromotedApp(string Title, string Subtitle, string Body, string IconPath, string StoreId, string Label);

public static class ShellConfig
{
    public const string DefaultSupportMail = "support@quillix.example";
    public const string DefaultFacebookPage = "https://www.facebook.com/quillix.example";
    public const string DefaultPrivacyPolicy = "https://quillix.example/privacy";
    public const string DefaultMailTitle = "Quillix Feedback";
    public const string DefaultShareSubject = "Play Quillix with me!";

    public static string SupportMail = DefaultSupportMail;
    public static string FacebookPage = DefaultFacebookPage;
    public static string PrivacyPolicyUrl = DefaultPrivacyPolicy;
    public static string MailTitle = DefaultMailTitle;
    public static string ShareSubject = DefaultShareSubject;

    public static PromotedApp AppA = DefaultAppA;
    public static PromotedApp AppB = DefaultAppB;
    /// <summary>The app of the settings' promotion button and the side menu's banner.</summary>
    public static PromotedApp App3 = DefaultApp3;

    /// <summary>Starts the platform sign-in (wired by the online layer).</summary>
    public static Action StartFacebookLogin = DefaultStartFacebookLogin;

    /// <summary>Asks the cloud account to compare the cloud progress with this device's.</summary>
    public static Action CheckRemoteProgress = DefaultCheckRemoteProgress;

    /// <summary>Shares an invitation link through the invite service.</summary>
    public static Action ShareInvitation = DefaultShareInvitation;

    private static PromotedApp DefaultAppA => new("Quillix Words", "Word riddles", "Find the hidden word in every picture.",
        "Sprites/AppIcon", "com.quillix.words", "QuillixWords");

    private static PromotedApp DefaultAppB => new("Quillix Logic", "Logic grids", "Fill the grid, one clue at a time.",
        "Sprites/AppIcon", "com.quillix.logic", "QuillixLogic");

    private static PromotedApp DefaultApp3 => new("Quillix Numbers", "Number puzzles", "A new number riddle every day.",
        "Sprites/AppIcon", "com.quillix.numbers", "QuillixNumbers");

    private static void DefaultStartFacebookLogin() => Log.Info("[Shell] Sign-in requested (no sign-in service)");

    private static void DefaultCheckRemoteProgress() => Log.Info("[Shell] Cloud progress check requested (no cloud service)");

    private static void DefaultShareInvitation() => Online.InviteController.Share();

    static ShellConfig() => GameState.Register(static () =>
    {
        SupportMail = DefaultSupportMail;
        FacebookPage = DefaultFacebookPage;
        PrivacyPolicyUrl = DefaultPrivacyPolicy;
        MailTitle = DefaultMailTitle;
        ShareSubject = DefaultShareSubject;
        AppA = DefaultAppA;
        AppB = DefaultAppB;
        App3 = DefaultApp3;
        StartFacebookLogin = DefaultStartFacebookLogin;
        CheckRemoteProgress = DefaultCheckRemoteProgress;
        ShareInvitation = DefaultShareInvitation;
    });

    /// <summary>Sends the promotion click events, then launches the app when installed, else opens its store page.</summary>
    public static void OpenPromotedApp(PromotedApp app)
    {
        AnalyticsScript.SendEvent("Activity", "Event", "PromoClick");
        AnalyticsScript.SendEvent("Activity", "Cross_Promotion", app.Label);
        if (!CUtils.IsAppInstalled(app.StoreId, true)) CUtils.OpenStore(app.StoreId);
    }
}
