namespace Quillix.Engine.Storage;

public static class PlayerPrefs
{
    public static void Save() { }

    internal static void Reset() { }
}
