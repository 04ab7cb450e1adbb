using Pellivar.Engine.Storage;

// Saves a growing counter into a settings file as fast as it can, printing "saved N" after each
// completed save, so that a test can kill it at any moment and check what the file holds.
// Usage: Pellivar.SettingsCrashProbe SETTINGS-FILE SAVES
if (args.Length != 2 || !int.TryParse(args[1], out var saves) || saves < 1)
{
    Console.Error.WriteLine("usage: Pellivar.SettingsCrashProbe SETTINGS-FILE SAVES");
    return 2;
}

var store = SettingsStore.Open(args[0]);
var start = store.GetInt("counter");
for (var n = start + 1; n <= start + saves; n++)
{
    store.SetInt("counter", n);
    // A large value makes each write long enough for a kill to land in the middle of it.
    store.SetString("payload", CrashProbePayload.For(n));
    store.SetFloat("ratio", n / 7f);
    store.Save();
    Console.WriteLine($"saved {n}");
}
return 0;

/// <summary>The payload that belongs to counter value n; the test checks it against the counter.</summary>
public static class CrashProbePayload
{
    public static string For(int n) => string.Concat(Enumerable.Repeat($"{n:D8};", 8192));
}
