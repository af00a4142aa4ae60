using System.Text.Json;
using Mutual;

/// <summary>
/// Built-in settings of the app (web addresses, the support mailbox), read from data/appsettings.json so they are
/// changed without a new build. A missing or broken file falls back to the defaults, logged.
/// </summary>
public sealed class AppConfig
{
    public const string FileName = "appsettings.json";

    public string storeUrl { get; set; } = "https://fieldwise.app/download";
    public string privacyPolicyUrl { get; set; } = "https://fieldwise.app/privacy";
    public string eulaUrl { get; set; } = "https://fieldwise.app/eula";
    public string supportEmail { get; set; } = "support@fieldwise.app";
    /// <summary>The link that follows the player card's share text.</summary>
    public string shareLink { get; set; } = "https://fieldwise.app/download";

    private static AppConfig current;
    public static AppConfig Current => current ??= Load(Path.Combine(AppContext.BaseDirectory, "data", FileName));
    internal static void Use(AppConfig config) => current = config;

    public static AppConfig Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                MyFunctions.Log($"{path} is missing; the built-in addresses are used.", 2);
                return new AppConfig();
            }
            AppConfig c = JsonSerializer.Deserialize<AppConfig>(File.ReadAllText(path),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return c ?? new AppConfig();
        }
        catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
        {
            MyFunctions.Log($"{path} could not be read ({e.Message}); the built-in addresses are used.", 3);
            return new AppConfig();
        }
    }
}
