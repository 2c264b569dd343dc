// Which scenes the executable registers and starts with.
using Quillix.Engine;

namespace Quillix.Desktop;

internal static class Scenes
{
    public const int Gallery = 100;

    public static void Start(CommandLine options)
    {
        SceneManager.Register(Gallery, "Gallery", GalleryScene.Build);
        GameEngine.LoadFirstScene(Gallery);
    }
}
