namespace Fieldwise.AssetGen;

/// <summary>The checkout a generator writes into: the folder given, or the nearest one that holds the app's project.</summary>
internal static class RepoFolder
{
    /// <summary>
    /// <paramref name="given"/> when it holds the app's project, or else (given none) the nearest
    /// such folder above the working folder or the tool's own; null with the reason in <paramref name="error"/>.
    /// </summary>
    public static string Find(string given, out string error)
    {
        error = null;
        if (given != null)
        {
            string full = Path.GetFullPath(given);
            if (IsRepoRoot(full)) return full;
            error = $"{full} does not hold src/Fieldwise/Fieldwise.csproj.";
            return null;
        }
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (IsRepoRoot(dir.FullName)) return dir.FullName;
        error = "Could not find the repository (a folder with src/Fieldwise/Fieldwise.csproj); pass --root.";
        return null;
    }

    private static bool IsRepoRoot(string dir) => File.Exists(Path.Combine(dir, "src", "Fieldwise", "Fieldwise.csproj"));
}
