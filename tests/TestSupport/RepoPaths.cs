// Shared by every test project: finds the repository and its shipped assets from a test's output folder.
namespace Quillix.Tests;

public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    public static string Asset(string relative) => Path.Combine(Assets, relative);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillix.sln")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                return dir.FullName;
        throw new DirectoryNotFoundException("No repository (Quillix.sln beside assets/) above " + AppContext.BaseDirectory);
    }
}
