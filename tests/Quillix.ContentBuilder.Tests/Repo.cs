namespace Quillix.ContentBuilder.Tests;

/// <summary>The builder's own files in the repository, beside the shared paths.</summary>
internal static class Repo
{
    public static string Root => RepoPaths.Root;

    public static string Assets => RepoPaths.Assets;

    public static string RiddleData => Path.Combine(Root, "tools", "Quillix.ContentBuilder", "data", "riddles.json");

    public static string Asset(string relative) => RepoPaths.Asset(relative);
}
