// The boot controller of the "Start" scene. The content manager reports to it; the start-up routine
// that goes on from here arrives with the boot sequence.
using Quillix.Engine;
using JsonUtil;

namespace Quillix.Game;

public sealed partial class HomeController : Behaviour
{
    public static HomeController? instance;

    static HomeController() => GameState.Register(static () => instance = null);

    /// <summary>The content manager has started; the boot goes on with the content in force.</summary>
    public void CompleteJsonDownload(JsonManager.JsonLoadType loadType) => _ = loadType;
}
