using System.Text.Json;

namespace Fieldwise.Engine;

/// <summary>Where the app keeps its files on a desktop: $XDG_DATA_HOME/(app name) unless pointed elsewhere.</summary>
public static class AppFolders
{
    /// <summary>The variable that points the data folder elsewhere (the app's NAME_DATA_DIR).</summary>
    public static string EnvironmentVariable => AppIdentity.Variable("DATA_DIR");

    public static string ResolveDataFolder(string overridePath = null)
    {
        if (!string.IsNullOrEmpty(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The base-directory rules call a relative value invalid; it would follow the working folder.
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, AppIdentity.Name);
    }

    /// <summary>$XDG_CACHE_HOME/(app name), else ~/.cache/(app name): notes the app may lose without harm.</summary>
    public static string ResolveCacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            xdg = System.IO.Path.Combine(home, ".cache");
        }
        return System.IO.Path.Combine(xdg, AppIdentity.Name);
    }
}
