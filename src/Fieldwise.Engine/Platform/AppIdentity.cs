using System.Reflection;

namespace Fieldwise.Engine;

/// <summary>
/// Who the app is, for the desktop parts that need it: the folder name under the user's data and
/// cache folders, the prefix of its environment variables, the window title and how to start it
/// under a virtual display. The app names itself once, before a folder is resolved or a window opens;
/// until then the entry program's name stands in.
/// </summary>
public static class AppIdentity
{
    private static string _name, _variablePrefix, _runCommand;

    /// <summary>The app's name: its folders and its window title.</summary>
    public static string Name => _name ?? Assembly.GetEntryAssembly()?.GetName().Name ?? "app";

    /// <summary>The start of every environment variable the app reads (NAME_DATA_DIR and so on).</summary>
    public static string VariablePrefix => _variablePrefix ?? Name.ToUpperInvariant();

    /// <summary>The command that runs the app, as the message about a missing display suggests it.</summary>
    public static string RunCommand => _runCommand ?? Name;

    public static void Set(string name, string variablePrefix, string runCommand)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(variablePrefix);
        _name = name;
        _variablePrefix = variablePrefix;
        _runCommand = string.IsNullOrWhiteSpace(runCommand) ? null : runCommand;
    }

    /// <summary>The app's variable with this suffix, e.g. Variable("DATA_DIR").</summary>
    public static string Variable(string suffix) => VariablePrefix + "_" + suffix;
}
