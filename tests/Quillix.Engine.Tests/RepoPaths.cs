/*
 * Walks up from the test's output folder to the first "assets" directory that contains "Fonts" and
 * keeps that path for later reads; if the root is passed without a match, it throws.
 */
namespace Quillix.Engine.Tests;

/// <summary>Finds the repository's shipped assets from the test's output folder.</summary>
public static class RepoPaths
{
    public static string Assets { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Fonts"))) return candidate;
        }
        throw new DirectoryNotFoundException("No assets/Fonts above " + AppContext.BaseDirectory);
    }
}
