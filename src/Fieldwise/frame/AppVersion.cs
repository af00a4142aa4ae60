/// <summary>
/// The app's version, read from the assembly, which the project's Version property stamps: the one
/// place it is set. Home compares its build number with the version the service requires.
/// </summary>
public static class AppVersion
{
    private static readonly System.Version Value = typeof(AppVersion).Assembly.GetName().Version ?? new System.Version(0, 0, 0);

    /// <summary>Major, minor and build, as the first screen and the mail draft show it ("1.0.80").</summary>
    public static string Text { get; } = Value.ToString(3);

    /// <summary>The build number, the counter a forced update is set against.</summary>
    public static int Build => Value.Build;
}
