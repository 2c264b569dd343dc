// The engine's visual test: every widget on one screen.
namespace Quillix.Desktop;

internal static class GalleryScene
{
    public static void Build()
    {
        _ = new Quillix.Engine.GameObject("Gallery");
    }
}
