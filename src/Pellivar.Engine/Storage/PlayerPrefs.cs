namespace Pellivar.Engine.Storage;

/// <summary>
/// The app's key/value settings. The host opens the store on a file at start-up; until then the
/// settings live in memory only. Changes reach the disk on <see cref="Save"/>, at the end of the
/// frame they were made in (one save for all of a frame's changes), and when the app is paused or
/// quits (the host calls <see cref="SaveOnPauseOrQuit"/> after the components have heard of it, so
/// that what they store on the way out is kept). Main thread.
/// </summary>
public static class PlayerPrefs
{
    private static SettingsStore _store = SettingsStore.InMemory();

    /// <summary>The store behind the facade.</summary>
    public static SettingsStore Store => _store;

    /// <summary>Opens the settings file the app will use from now on.</summary>
    public static SettingsStore Open(string path) => _store = SettingsStore.Open(path);

    /// <summary>Makes <paramref name="store"/> the app's settings (tests, tools).</summary>
    public static void Use(SettingsStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Goes back to empty in-memory settings, dropping unsaved changes of the current store.</summary>
    public static void Reset() => _store = SettingsStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    public static void Save() => _store.Save();

    /// <summary>Called by the engine at the end of every frame; free when nothing changed.</summary>
    public static void SaveChangesOfFrame() => _store.SaveIfChanged();

    /// <summary>Called by the host when the app goes to the background or is about to end.</summary>
    public static void SaveOnPauseOrQuit() => _store.Save();
}
