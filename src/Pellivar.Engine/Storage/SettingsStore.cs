using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Storage;

/// <summary>
/// Integer, float and string settings by key, kept in one JSON file. A save writes a temporary
/// file beside the real one, flushes it to the disk, renames it over the old file and syncs the
/// folder, so the file on disk always holds one complete save. A damaged file is moved aside as a
/// backup and the store starts empty; a file that cannot be read, that a newer version wrote or
/// that is a folder is left alone and refused with a <see cref="DataFileException"/>. Thread-safe;
/// normally used from the main thread.
/// </summary>
public sealed class SettingsStore
{
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private bool _dirty;
    private bool _failing;
    private long _retryAt;

    private SettingsStore(string? path)
    {
        FilePath = path is null ? null : Path.GetFullPath(path);
    }

    /// <summary>The file the store loads from and saves to; none for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written to the file yet (never for an in-memory store).</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty && FilePath is not null; }
    }

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>, creating its folder; a missing file gives an
    /// empty store. Raises <see cref="DataFileException"/> for a file that must be left alone.
    /// </summary>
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
            try
            {
                AtomicFile.Write(FilePath, Serialize());
                _dirty = false;
                if (_failing) Log.Info($"settings saved to {FilePath} again");
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once per run of failures: a full disk would otherwise fill the log with it.
                if (!_failing) Log.Error($"settings not saved to {FilePath}: {e.Message}");
                _failing = true;
                _retryAt = Environment.TickCount64 + (long)RetryDelay.TotalMilliseconds;
            }
        }
    }

    /// <summary>
    /// Saves what changed since the last save, if anything did; after a failed save it waits a
    /// second before trying again. Costs one field read when nothing changed. The engine calls it
    /// at the end of every frame.
    /// </summary>
    public void SaveIfChanged()
    {
        if (!Volatile.Read(ref _dirty) || FilePath is null) return;
        if (_failing && Environment.TickCount64 < Volatile.Read(ref _retryAt)) return;
        Save();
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
        if (Directory.Exists(path)) throw new DataFileException($"the settings file {path} is a folder; move it away to start afresh");
        AtomicFile.DeleteLeftoverTemporary(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException($"cannot read the settings file {path} ({e.Message}); it is kept as it is", e);
        }
        try
        {
            Deserialize(SettingsText.Decode(bytes));
        }
        catch (NewerFormatException e)
        {
            throw new DataFileException($"the settings file {path} was written by a newer version of the game (format {e.Format}, this one reads {FormatVersion}); it is kept as it is");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or DecoderFallbackException)
        {
            _values.Clear();
            // The file a link points to goes aside, so that the link stays and the next save writes through it.
            var backup = DataFileBackup.MoveAside(AtomicFile.Target(path));
            Log.Warning($"settings file {path} is corrupt ({e.Message}); moved it to {backup} and started with empty settings");
        }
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

    private void Deserialize(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version))
            throw new InvalidDataException("no format number");
        if (version > FormatVersion) throw new NewerFormatException(version);
        if (version != FormatVersion) throw new InvalidDataException($"unknown format {version}");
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

    private sealed class NewerFormatException(int format) : Exception
    {
        public int Format { get; } = format;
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
