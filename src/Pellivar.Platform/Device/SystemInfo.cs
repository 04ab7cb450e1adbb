using System.Runtime.InteropServices;
using Pellivar.Engine.Logging;

namespace Pellivar.Platform.Device;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>
/// What the device says about itself. The unique identifier is made once and kept in
/// "device-id" in the data folder, so it stays the same across runs. Read on any thread.
/// </summary>
public static class SystemInfo
{
    public const string DeviceIdFileName = "device-id";

    private static string? _deviceUniqueIdentifier;

    /// <summary>A 32-digit hexadecimal identifier of this device, stable across runs.</summary>
    public static string deviceUniqueIdentifier => _deviceUniqueIdentifier ??= NewIdentifier();

    /// <summary>A desktop build reports a desktop.</summary>
    public static DeviceType deviceType { get; set; } = DeviceType.Desktop;

    public static string deviceModel { get; set; } = "Desktop " + RuntimeInformation.OSArchitecture;

    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// Reads the identifier kept in <paramref name="dataFolder"/>, making and saving one when there
    /// is none. A file that does not hold an identifier is moved aside to "device-id.corrupt"; a
    /// folder that cannot be written gives an identifier for this run only, with an error.
    /// </summary>
    public static void Load(string dataFolder)
    {
        if (dataFolder.Length == 0)
        {
            _deviceUniqueIdentifier = NewIdentifier();
            return;
        }
        var path = Path.Combine(dataFolder, DeviceIdFileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (IsIdentifier(text))
            {
                _deviceUniqueIdentifier = text;
                return;
            }
            var aside = path + ".corrupt";
            File.Move(path, aside, overwrite: true);
            Log.Error($"device identity: {path} does not hold a device identifier; moved it to {aside} and made a new one");
        }
        var id = NewIdentifier();
        _deviceUniqueIdentifier = id;
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, id + "\n");
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"device identity: cannot save {path} ({e.Message}); the identifier holds for this run only");
        }
    }

    private static bool IsIdentifier(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    private static string NewIdentifier() => Guid.NewGuid().ToString("N");
}
