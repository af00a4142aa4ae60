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

    /// <summary>
    /// Run once at start-up: a stored language id that is not a whole number from 0 to 8 is reported
    /// and replaced by English (0), so the warning does not come back on the next start.
    /// </summary>
    public static void RepairStored(ISettingsStore store)
    {
        if (store == null || !store.HasKey(CurrentLanguageKey)) return;
        int id = store.GetInt(CurrentLanguageKey, int.MinValue);
        if (id >= 0 && id <= LastLanguageId) return;
        Logger.Write(Logger.Warning, $"The stored language id in the settings is not a whole number from 0 to {LastLanguageId}; English (0) is used and stored instead.");
        store.SetInt(CurrentLanguageKey, 0);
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
