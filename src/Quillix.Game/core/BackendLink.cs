// Where the game's backend answers: the composition root tells it (the embedded server's address once it
// has started, or a configured one); none means the game plays offline and its online parts wait.
namespace Quillix.Game;

public static class BackendLink
{
    private static Func<Uri?> _address = static () => null;

    static BackendLink() => GameState.Register(static () => _address = static () => null);

    /// <summary>The backend's base address now, or none while there is none (yet).</summary>
    public static Uri? Address => _address();

    public static void Use(Func<Uri?> address) => _address = address ?? throw new ArgumentNullException(nameof(address));
}
