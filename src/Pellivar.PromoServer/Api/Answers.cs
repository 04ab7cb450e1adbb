using System.Text.Json.Serialization;
using Pellivar.PromoServer.Data;

namespace Pellivar.PromoServer.Api;

/// <summary>Every answer: a code (0 for success, else the HTTP status), a short message, and the payload under "object".</summary>
public sealed record Envelope<T>(int Code, string Msg, T? Object);

/// <summary>The area information: where reports go, the area's permission and the apps the server knows.</summary>
public sealed record AreaAnswer(string ApiHost, int AreaStatus, IReadOnlyList<AppEntry> AppInfoList);

/// <summary>One game as a list carries it; the icon is a location relative to the server's root.</summary>
public sealed record GameAnswer(string GameName, string GameIcon, string GamePkgName, string GameUrl, bool RecommendStatus);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(Envelope<AreaAnswer>))]
[JsonSerializable(typeof(Envelope<IReadOnlyList<GameAnswer>>))]
[JsonSerializable(typeof(Envelope<string>))]
internal sealed partial class AnswerJson : JsonSerializerContext;
