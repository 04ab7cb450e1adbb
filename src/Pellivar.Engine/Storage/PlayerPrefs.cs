using Pellivar.Engine.Core;

namespace Pellivar.Engine.Storage;

/// <summary>
/// The app's key/value settings, one store per engine. The host opens the store on a file at start-up; until then the
/// settings live in memory only. Changes reach the disk on <see cref="Save"/>, at the end of the
/// frame they were made in (one save for all of a frame's changes), and when the app is paused or
/// quits (the host calls <see cref="SaveOnPauseOrQuit"/> after the components have heard of it, so
/// that what they store on the way out is kept). Main thread.
/// </summary>
public static class PlayerPrefs
{
    private static SettingsStore Current => EngineContext.Current.Settings;

    /// <summary>The store behind the facade.</summary>
    public static SettingsStore Store => Current;

    /// <summary>Opens the settings file the engine will use from now on.</summary>
    public static SettingsStore Open(string path) => EngineContext.Current.Settings = SettingsStore.Open(path);

    /// <summary>Makes <paramref name="store"/> the engine's settings (tests, tools).</summary>
    public static void Use(SettingsStore store) => EngineContext.Current.Settings = store ?? throw new ArgumentNullException(nameof(store));

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static void Save() => Current.Save();

    /// <summary>Called by the engine at the end of every frame; free when nothing changed.</summary>
    public static void SaveChangesOfFrame() => Current.SaveIfChanged();

    /// <summary>Called by the host when the app goes to the background or is about to end.</summary>
    public static void SaveOnPauseOrQuit() => Current.Save();
}
