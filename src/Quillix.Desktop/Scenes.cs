// Which scenes the executable registers and starts with.
using Quillix.Engine;

namespace Quillix.Desktop;

internal static class Scenes
{
    public const int Gallery = 100;
    public const int PuzzlePreview = 101;

    public static void Start(CommandLine options)
    {
        SceneManager.Register(Gallery, "Gallery", GalleryScene.Build);
        SceneManager.Register(PuzzlePreview, "PuzzlePreview", () => PuzzlePreviewScene.Build(options.PreviewPuzzle ?? 1));
        GameEngine.LoadFirstScene(options.PreviewPuzzle is null ? Gallery : PuzzlePreview);
    }
}
