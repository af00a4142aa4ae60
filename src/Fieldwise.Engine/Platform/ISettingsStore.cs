/*
 * Stores settings by key; in JsonFileSettingsStore each Set call normally rewrites the whole file.
 */
namespace Fieldwise.Engine;

public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = null);
    void SetString(string key, string value);
}
