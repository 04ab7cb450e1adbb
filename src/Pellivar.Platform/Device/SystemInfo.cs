using System.Runtime.InteropServices;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Platform.Device;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>
/// What the device says about itself, in each engine. The unique identifier is made once and kept
/// in "device-id" in the data folder, so it stays the same across runs. Read on any thread.
/// </summary>
public static class SystemInfo
{
    public const string DeviceIdFileName = "device-id";

    private static readonly EngineLocal<DeviceState> State = new(() => new DeviceState());

    /// <summary>A 32-digit hexadecimal identifier of this device, stable across runs.</summary>
    public static string deviceUniqueIdentifier => LazyInitializer.EnsureInitialized(ref State.Value.UniqueIdentifier, NewIdentifier);

    /// <summary>A desktop build reports a desktop.</summary>
    public static DeviceType deviceType
    {
        get => State.Value.Type;
        set => State.Value.Type = value;
    }

    public static string deviceModel
    {
        get => State.Value.Model;
        set => State.Value.Model = value;
    }

    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// Reads the identifier kept in <paramref name="dataFolder"/>, making and saving one when there
    /// is none. A file that does not hold an identifier is moved aside as a backup that never
    /// replaces an earlier one; a file that cannot be read (or is a folder) raises
    /// <see cref="DataFileException"/> and is kept; a folder that cannot be written gives an
    /// identifier for this run only, with an error.
    /// </summary>
    public static void Load(string dataFolder)
    {
        if (dataFolder.Length == 0)
        {
            State.Value.UniqueIdentifier = NewIdentifier();
            return;
        }
        var path = Path.Combine(dataFolder, DeviceIdFileName);
        if (Directory.Exists(path)) throw new DataFileException($"the device identity file {path} is a folder; move it away");
        if (File.Exists(path))
        {
            var text = ReadKept(path).Trim();
            if (IsIdentifier(text))
            {
                State.Value.UniqueIdentifier = text;
                return;
            }
            var aside = DataFileBackup.MoveAside(path);
            Log.Error($"device identity: {path} does not hold a device identifier; moved it to {aside} and made a new one");
        }
        var id = NewIdentifier();
        State.Value.UniqueIdentifier = id;
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"device identity: cannot save {path} ({e.Message}); the identifier holds for this run only");
        }
    }

    private static string ReadKept(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException($"cannot read the device identity file {path} ({e.Message}); it is kept as it is", e);
        }
    }

    private static bool IsIdentifier(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    private static string NewIdentifier() => Guid.NewGuid().ToString("N");

    private sealed class DeviceState
    {
        public string? UniqueIdentifier;
        public volatile DeviceType Type = DeviceType.Desktop;
        public volatile string Model = "Desktop " + RuntimeInformation.OSArchitecture;
    }
}
