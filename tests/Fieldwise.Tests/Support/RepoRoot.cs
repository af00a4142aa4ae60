namespace Fieldwise.Tests.Support;

/// <summary>The checkout the tests were built from, for tests that read its sources or project files.</summary>
internal static class RepoRoot
{
    public static string Find()
    {
        string dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Fieldwise.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        return dir;
    }
}
