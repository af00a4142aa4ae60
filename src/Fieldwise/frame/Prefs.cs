using Fieldwise.Engine;

namespace Holder;

/// <summary>The app's one stored setting: the language id.</summary>
public static class Prefs
{
    public const string CurrentLanguageKey = "CurrentLanguage";
    public const int LastLanguageId = 8;

    private static ISettingsStore Store => Runtime.Current.Platform.Settings;

    public static int GetLanguage()
    {
        int id = Store.GetInt(CurrentLanguageKey, 0);
        return id < 0 || id > LastLanguageId ? 0 : id;
    }

    /// <summary>Stores the id and makes it current; an id outside 0..8 stores and applies English.</summary>
    public static void ChangeLanguage(int languageId)
    {
        if (languageId < 0 || languageId > LastLanguageId) languageId = 0;
        Store.SetInt(CurrentLanguageKey, languageId);
        LanguageManager manager = LanguageManager.Instance;
        if (manager != null) manager.languageId = languageId;
    }
}

/// <summary>Constant vectors shared by the list builders and the scale swap.</summary>
public static class Parameters
{
    public static readonly Vec2 zeroVector2d = new Vec2(0, 0);
    public static readonly Vec3 unitVector3d = new Vec3(1, 1, 1);
    public static readonly Vec3 yVector3d = new Vec3(0, 1, 0);
}
