using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Storage;

/// <summary>
/// Integer, float and string settings by key, kept in one JSON file. A save writes a temporary
/// file beside the real one, flushes it to the disk, renames it over the old file and syncs the
/// folder, so the file on disk always holds one complete save. A file that cannot be read is moved
/// aside as a timestamped backup and the store starts empty. Thread-safe; normally used from the
/// main thread.
/// </summary>
public sealed class SettingsStore
{
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _savesRefused;

    private SettingsStore(string? path)
    {
        FilePath = path is null ? null : Path.GetFullPath(path);
    }

    /// <summary>The file the store loads from and saves to; none for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Opens the store kept in <paramref name="path"/>, creating its folder; a missing file gives an empty store.</summary>
    public static SettingsStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var store = new SettingsStore(path);
        store.Load();
        return store;
    }

    /// <summary>A store that lives only in memory; <see cref="Save"/> does nothing.</summary>
    public static SettingsStore InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new SettingValue(SettingKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new SettingValue(SettingKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new SettingValue(SettingKind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the settings to the disk if anything changed. Failures are logged and leave the
    /// changes pending, so a later save tries again; the file on disk is never left half-written.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (FilePath is null || !_dirty) return;
            if (_savesRefused)
            {
                Log.Error($"settings not saved: {FilePath} could not be read or moved aside, and is kept as it is");
                return;
            }
            try
            {
                AtomicFile.Write(FilePath, Serialize());
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"settings not saved to {FilePath}: {e.Message}");
            }
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.DeleteLeftoverTemporary(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"cannot be read ({e.Message})");
            return;
        }
        try
        {
            Deserialize(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            _values.Clear();
            SetAside(path, $"is corrupt ({e.Message})");
        }
    }

    // Keeps the damaged file for whoever wants to rescue it; if it cannot even be moved, saving is
    // refused so that the defaults never replace it.
    private void SetAside(string path, string problem)
    {
        var backup = BackupName(path);
        try
        {
            File.Move(path, backup);
            Log.Warning($"settings file {path} {problem}; moved it to {backup} and started with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _savesRefused = true;
            Log.Warning($"settings file {path} {problem} and could not be moved aside ({e.Message}); starting with empty settings that will not be saved");
        }
    }

    private static string BackupName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(candidate); n++) candidate = $"{path}.corrupt-{stamp}-{n}";
        return candidate;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case SettingKind.Int: w.WriteNumber("int", v.Int); break;
                    // The shortest text that parses back to the same bits; NaN and infinities as names.
                    case SettingKind.Float: w.WriteString("float", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Deserialize(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException("no format number");
        if (format.GetInt32() != FormatVersion) throw new InvalidDataException($"unknown format {format.GetInt32()}");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no values");
        foreach (var entry in values.EnumerateObject())
            _values[entry.Name] = ReadValue(entry);
    }

    private static SettingValue ReadValue(JsonProperty entry)
    {
        var props = entry.Value.ValueKind == JsonValueKind.Object ? entry.Value.EnumerateObject().ToArray() : [];
        if (props.Length != 1) throw new InvalidDataException($"value of \"{entry.Name}\" is not one typed value");
        var p = props[0];
        return p.Name switch
        {
            "int" => new SettingValue(SettingKind.Int, p.Value.GetInt32(), 0f, null),
            "float" when p.Value.ValueKind == JsonValueKind.String =>
                new SettingValue(SettingKind.Float, 0, float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null),
            "string" when p.Value.ValueKind == JsonValueKind.String => new SettingValue(SettingKind.String, 0, 0f, p.Value.GetString()),
            _ => throw new InvalidDataException($"value of \"{entry.Name}\" has an unknown type \"{p.Name}\""),
        };
    }

    private enum SettingKind { Int, Float, String }

    private readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
    {
        // Floats compare by bits so that -0 and NaN payloads are kept as they were set.
        public bool Equals(SettingValue other) =>
            Kind == other.Kind && Int == other.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(String, other.String, StringComparison.Ordinal);

        public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), String);
    }
}
