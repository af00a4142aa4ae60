namespace Fieldwise.Tests.Assets;

/// <summary>Finds the app's data folder: the source tree when the tests run from it, else the copy beside the tests.</summary>
internal static class AssetPaths
{
    public static string DataFolder { get; } = Find();

    public static string Font(string fileName) => Path.Combine(DataFolder, "fonts", fileName);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Fieldwise", "data");
            if (Directory.Exists(candidate)) return candidate;
        }
        string copied = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(copied)) return copied;
        throw new DirectoryNotFoundException($"No src/Fieldwise/data above {AppContext.BaseDirectory} and no data/ beside the tests.");
    }
}
