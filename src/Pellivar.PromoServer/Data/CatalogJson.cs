using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pellivar.PromoServer.Data;

/// <summary>
/// How promo-server.json is written and read: camel-case keys, indented, comments allowed. An
/// unknown key or a null where a value belongs is an error, so a slip does not silently fall back to a default.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(PromoCatalog))]
internal sealed partial class CatalogJson : JsonSerializerContext;
