// The outside services the game talks to, each behind its small interface. The composition root wires in
// real ones; a fresh install (and every test) starts with the null versions.
namespace Quillix.Game;

public static class GameServices
{
    public static IAdService Ads { get; set; } = new NullAdService();
    public static IPushTags PushTags { get; set; } = new NullPushTags();
    public static ISideMenu SideMenu { get; set; } = new NullSideMenu();
    public static IPuzzleScreenOffers PuzzleOffers { get; set; } = new NullPuzzleScreenOffers();

    static GameServices() => GameState.Register(Reset);

    private static void Reset()
    {
        Ads = new NullAdService();
        PushTags = new NullPushTags();
        SideMenu = new NullSideMenu();
        PuzzleOffers = new NullPuzzleScreenOffers();
    }
}
