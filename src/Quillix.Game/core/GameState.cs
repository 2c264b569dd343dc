// Every piece of the game's static state registers its reset here, so a test starts from a fresh install.
using Quillix.Engine;

namespace Quillix.Game;

public static class GameState
{
    private static readonly List<Action> Resets = new();

    // Every game class registers here first, so the engine knows the game's screen before anything is laid out.
    static GameState() => GameFacts.Apply();

    /// <summary>Registers a reset; call it from a static constructor or a module initialiser.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
            if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    /// <summary>Puts the game's and the engine's static state back to their initial values.</summary>
    public static void ResetAll()
    {
        GameEngine.Reset();
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all)
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, "Game reset failed"); }
        }
    }
}
