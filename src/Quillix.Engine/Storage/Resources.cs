namespace Quillix.Engine;

public static class Resources
{
    internal static void Reset() { }
}
