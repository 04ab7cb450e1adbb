using System.Text.Json;
using Pellivar.PromoServer.Data;

namespace Pellivar.PromoServer.Api;

/// <summary>
/// Reads the body of a click or gift report: a small JSON object with the string "gamePkgName"
/// and, for clicks, the string "uid". Other members are ignored. Anything else is refused with
/// the reason.
/// </summary>
public static class ReportRequest
{
    /// <summary>The largest body a report may have; a real one is well under 300 bytes.</summary>
    public const int MaxBodyBytes = 4096;

    /// <summary>The longest device id accepted.</summary>
    public const int MaxUidLength = 128;

    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 4 };

    /// <summary>The fields to record, in order, or the reason the body is refused.</summary>
    public static (IReadOnlyList<(string Name, string Value)>? Fields, string? Problem) Read(ReadOnlyMemory<byte> body, bool wantsUid)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, Strict);
        }
        catch (JsonException)
        {
            return (null, "the body is not JSON");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, "the body is not a JSON object");
            var package = StringMember(root, "gamePkgName");
            if (!PackageNames.IsValid(package)) return (null, "gamePkgName: " + PackageNames.Rule);
            if (!wantsUid) return ([("gamePkgName", package!)], null);
            var uid = StringMember(root, "uid");
            if (!IsUid(uid)) return (null, $"uid: a text of at most {MaxUidLength} printable characters");
            return ([("gamePkgName", package!), ("uid", uid!)], null);
        }
    }

    /// <summary>A device id as the game sends it: possibly empty, bounded, printable.</summary>
    public static bool IsUid(string? uid) => uid is { Length: <= MaxUidLength } && !uid.Any(char.IsControl);

    private static string? StringMember(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
