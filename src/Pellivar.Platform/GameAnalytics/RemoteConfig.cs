/*
 * Turns JSON text into one RemoteConfig. Load reads the file and hands its text to Parse, which
 * walks the top-level entries and passes each setting and identifier through TextOf. Parsing is
 * strict: an unknown entry or unsupported value kind throws, so a partly filled object is never
 * returned.
 */
using System.Text.Json;

namespace Pellivar.Platform.GameAnalytics;

/// <summary>
/// One delivery of remote configuration: text values by key and the A/B test identifiers.
/// The file form is {"configs": {"KEY": "text" or number}, "abTestingId": "...", "abTestingVariantId": "..."}.
/// </summary>
public sealed class RemoteConfig
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    public string AbTestingId { get; set; } = "";
    public string AbTestingVariantId { get; set; } = "";

    /// <summary>Reads a configuration file; a malformed file raises <see cref="RemoteConfigException"/> naming the file and the fault.</summary>
    public static RemoteConfig Load(string path)
    {
        try
        {
            // File errors such as a missing path are not caught below and reach the caller
            // unchanged.
            return Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new RemoteConfigException($"remote configuration {path} is not valid JSON: {e.Message}", e);
        }
        catch (RemoteConfigException e)
        {
            throw new RemoteConfigException($"remote configuration {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Malformed JSON leaves here as a plain JsonException, which only Load converts. Absent
    /// entries are allowed: "{}" gives no values and two empty identifiers.
    /// </summary>
    public static RemoteConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new RemoteConfigException("the top level must be an object");
        var config = new RemoteConfig();
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "configs":
                    if (property.Value.ValueKind != JsonValueKind.Object) throw new RemoteConfigException("\"configs\" must be an object of key to value");
                    // The indexer overwrites, so a key given twice keeps its last value instead of
                    // throwing.
                    foreach (var entry in property.Value.EnumerateObject()) config.Values[entry.Name] = TextOf(entry.Name, entry.Value);
                    break;
                case "abTestingId":
                    config.AbTestingId = TextOf(property.Name, property.Value);
                    break;
                case "abTestingVariantId":
                    config.AbTestingVariantId = TextOf(property.Name, property.Value);
                    break;
                default:
                    throw new RemoteConfigException($"unknown entry \"{property.Name}\" (expected configs, abTestingId, abTestingVariantId)");
            }
        }
        return config;
    }

    /// <summary>
    /// Numbers and booleans keep their spelling from the JSON, so 1.50 becomes "1.50" and true
    /// becomes "true", whatever the culture. Null, arrays and objects throw.
    /// </summary>
    private static string TextOf(string key, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => throw new RemoteConfigException($"value of \"{key}\" must be text, a number or a boolean, not {value.ValueKind}"),
    };
}

public sealed class RemoteConfigException(string message, Exception? inner = null) : Exception(message, inner);
