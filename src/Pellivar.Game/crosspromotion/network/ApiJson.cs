/*
 * Turns the server's answer text into the plain records that HttpHandler hands on. Each public
 * reader parses the text, takes the payload with Payload and copies what it needs through the
 * typed helpers. Those accept an absent parent, so a missing payload flows through them as
 * defaults without checks in the readers. No state is kept between calls.
 */
using System.Text.Json;

namespace CrossPromotion.Network;

/// <summary>
/// Reads the server's answers: the payload sits under "object". A member that is missing, null or
/// of another kind than expected reads as none, 0 or false, so an odd value from the server never
/// throws past here; text that is not JSON throws <see cref="JsonException"/>.
/// </summary>
public static class ApiJson
{
    public static AppHostAndInfo ReadAreaInfo(string text)
    {
        // The elements read below are views into this document and die with it, so only copied
        // strings and numbers may leave the method.
        using var document = JsonDocument.Parse(text);
        var payload = Payload(document);
        // The status number is cast unchecked: a missing one gives 0, OpenAndReport, and 7 stays
        // an unnamed value.
        var info = new AppHostAndInfo
        {
            apiHost = String(payload, "apiHost"),
            areaStatus = (AreaStatus)Int(payload, "areaStatus"),
        };
        foreach (var app in Array(payload, "appInfoList"))
        {
            // An entry that is not an object still adds a record, with id 0 and no names.
            info.appInfoList.Add(new AppInfo
            {
                id = Int(app, "id"),
                appName = String(app, "appName"),
                appStatus = Bool(app, "appStatus"),
                pkgName = String(app, "pkgName"),
            });
        }
        return info;
    }

    public static List<GameInfo> ReadGameList(string text)
    {
        using var document = JsonDocument.Parse(text);
        var games = new List<GameInfo>();
        // Here the payload is itself the array, not an object holding one.
        if (Payload(document) is not { ValueKind: JsonValueKind.Array } list) return games;
        foreach (var game in list.EnumerateArray())
        {
            games.Add(new GameInfo
            {
                gameName = String(game, "gameName"),
                gameIcon = String(game, "gameIcon"),
                gamePkgName = String(game, "gamePkgName"),
                gameUrl = String(game, "gameUrl"),
                recommendStatus = Bool(game, "recommendStatus"),
            });
        }
        return games;
    }

    /// <summary>The icon location under "object", or none when the answer carries none.</summary>
    public static string? ReadIconLocation(string text)
    {
        using var document = JsonDocument.Parse(text);
        var payload = Payload(document);
        // An empty string counts as none, so GetGameIcon stops before any download.
        return payload is { ValueKind: JsonValueKind.String } location && location.GetString() is { Length: > 0 } value ? value : null;
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    private static JsonElement? Payload(JsonDocument document) =>
        document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("object", out var payload) ? payload : null;

    private static JsonElement? Member(JsonElement? parent, string name) =>
        parent is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var value) ? value : null;

    private static string? String(JsonElement? parent, string name) =>
        Member(parent, name) is { ValueKind: JsonValueKind.String } value ? value.GetString() : null;

    /// <summary>
    /// 1.5, 3000000000 and the quoted "5" all give 0.
    /// </summary>
    private static int Int(JsonElement? parent, string name) =>
        Member(parent, name) is { ValueKind: JsonValueKind.Number } value && value.TryGetInt32(out var number) ? number : 0;

    /// <summary>
    /// Only the literal true counts; 1 and "true" read as false.
    /// </summary>
    private static bool Bool(JsonElement? parent, string name) =>
        Member(parent, name) is { ValueKind: JsonValueKind.True };

    private static IEnumerable<JsonElement> Array(JsonElement? parent, string name) =>
        Member(parent, name) is { ValueKind: JsonValueKind.Array } list ? list.EnumerateArray() : [];
}
