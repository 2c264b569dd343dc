// A window never larger than the screen it opens on: a bigger request is scaled down, shape kept.
namespace Quillix.Desktop;

internal static class WindowFit
{
    public static (int Width, int Height) ToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (width <= screenWidth && height <= screenHeight) return (width, height);
        var scale = Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }
}
