// The content manager's flag that the loaders read: whether a complete downloaded set newer than the
// shipped one is in force. It stays false until the manager computes it at start.
using Quillix.Game;

namespace JsonUtil;

public partial class JsonManager
{
    static JsonManager() => GameState.Register(static () => hasUpdatedBefore = false);

    /// <summary>True when the loaders read the local content folder instead of the shipped resources.</summary>
    public static bool hasUpdatedBefore;
}
