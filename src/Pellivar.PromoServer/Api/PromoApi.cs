/*
 * Answers the cross-promotion HTTP calls from a catalog, an icon set and a report log handed to
 * the constructor. Construction encodes the game lists and the entry icon answer, and Map then
 * binds the handlers to their routes. A handler that checks input leaves through Refuse at the
 * first failure; otherwise the bytes go out through Send, except that Icon writes its image
 * itself. Requests share only readonly fields, and Report alone passes data on to be stored.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Pellivar.PromoServer.Data;
using Pellivar.PromoServer.Icons;
using Pellivar.PromoServer.Reports;

namespace Pellivar.PromoServer.Api;

/// <summary>
/// The routes the cross-promotion library calls, under <see cref="Root"/>: area information,
/// game lists per panel style, the entry icon, click and gift reports; and the icon images under
/// "/icons/". Lists and the entry icon's answer never change while the server runs, so they are
/// encoded once. Handlers run on Kestrel's threads.
/// </summary>
public sealed class PromoApi
{
    public const string Root = "/api/zr/data/analysis";

    private const string Json = "application/json; charset=utf-8";

    private readonly PromoCatalog _catalog;
    private readonly IconSet _icons;
    private readonly ReportLog _reports;
    private readonly Dictionary<string, byte[]> _listByStyle;
    private readonly byte[] _entryIconAnswer;

    public PromoApi(PromoCatalog catalog, IconSet icons, ReportLog reports)
    {
        _catalog = catalog;
        _icons = icons;
        _reports = reports;
        // ListFor reads _catalog, so the catalog must be assigned before this line. A style that
        // no game names still gets an entry, whose answer holds an empty array.
        _listByStyle = PanelStyles.Names.ToDictionary(style => style, style => Encode(ListFor(style), AnswerJson.Default.EnvelopeIReadOnlyListGameAnswer), StringComparer.Ordinal);
        _entryIconAnswer = Encode(IconNames.Location(IconNames.Entry), AnswerJson.Default.EnvelopeString);
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(Root + "/areaInfo/appInfo", AreaInfo);
        routes.MapGet(Root + "/gameInfo/list", GameList);
        routes.MapGet(Root + "/gameIcon/view", EntryIcon);
        routes.MapPost(Root + "/report/gameClick", context => Report(context, "gameClick", wantsUid: true));
        // With wantsUid false, ReportRequest.Read returns gamePkgName alone and ignores a uid that
        // was sent.
        routes.MapPost(Root + "/report/giftGet", context => Report(context, "giftGet", wantsUid: false));
        routes.MapGet("/icons/{file}", Icon);
    }

    private Task AreaInfo(HttpContext context)
    {
        // Built for each request, because the host in it can depend on the connection the request
        // came in on.
        var answer = new AreaAnswer(ReportHost(context), _catalog.AreaStatus, _catalog.AppInfoList);
        return Send(context, Encode(answer, AnswerJson.Default.EnvelopeAreaAnswer));
    }

    // Reports come back to the address the game reached this server at, unless the file names another host.
    private string ReportHost(HttpContext context)
    {
        if (_catalog.ApiHost.Length > 0) return _catalog.ApiHost;
        // The local address may be null when the connection is not over IP, hence the loopback
        // fallback. IPEndPoint puts an IPv6 address in brackets, which keeps its colons apart from
        // the port.
        var local = new IPEndPoint(context.Connection.LocalIpAddress ?? IPAddress.Loopback, context.Connection.LocalPort);
        return $"http://{local}";
    }

    private Task GameList(HttpContext context)
    {
        var query = context.Request.Query;
        // The list pattern matches exactly one value, so a missing or repeated style is refused
        // like an unknown one.
        if (query["style"] is not [var style] || !PanelStyles.IsKnown(style))
            return Refuse(context, StatusCodes.Status400BadRequest, $"style: one of {string.Join(", ", PanelStyles.Names)}");
        // The uid is checked but has no effect on the list; an empty one passes.
        if (query["uid"] is not [var uid] || !ReportRequest.IsUid(uid))
            return Refuse(context, StatusCodes.Status400BadRequest, $"uid: a text of at most {ReportRequest.MaxUidLength} printable characters");
        // The indexer throws on a missing key, so PanelStyles.IsKnown must accept only names that
        // PanelStyles.Names holds.
        return Send(context, _listByStyle[style!]);
    }

    private Task EntryIcon(HttpContext context) => Send(context, _entryIconAnswer);

    private Task Icon(HttpContext context)
    {
        var file = context.Request.RouteValues["file"] as string ?? "";
        // The suffix match is case-sensitive: "chess.png" gives "chess", while "chess.PNG" gives
        // an empty name, which goes through the same check.
        var name = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : "";
        if (!IconNames.IsValid(name)) return Refuse(context, StatusCodes.Status400BadRequest, "an icon is named icons/NAME.png, NAME " + IconNames.Rule);
        if (_icons.Find(name) is not { } png) return Refuse(context, StatusCodes.Status404NotFound, $"no icon \"{name}\"");
        context.Response.ContentType = "image/png";
        context.Response.ContentLength = png.Length;
        return context.Response.Body.WriteAsync(png).AsTask();
    }

    private async Task Report(HttpContext context, string report, bool wantsUid)
    {
        // A declared length of 4097 gives null and a 413. An empty body is not null: it goes on to
        // ReportRequest.Read, which refuses it as not JSON.
        if (await BoundedBody.ReadAsync(context.Request, ReportRequest.MaxBodyBytes) is not { } body)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"a report body has at most {ReportRequest.MaxBodyBytes} bytes");
            return;
        }
        var (fields, problem) = ReportRequest.Read(body, wantsUid);
        if (fields is null)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, problem!);
            return;
        }
        // Success is sent only after Append returns. Storage failures become a 500 answer here;
        // other exceptions pass on to the caller.
        try
        {
            _reports.Append(report, fields);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Refuse(context, StatusCodes.Status500InternalServerError, "the report could not be stored");
            return;
        }
        await Send(context, Encode<string>(null, AnswerJson.Default.EnvelopeString));
    }

    /// <summary>
    /// Keeps the catalog's order. The icon location is made from the game's id, not from its icon
    /// design.
    /// </summary>
    private IReadOnlyList<GameAnswer> ListFor(string style) =>
        _catalog.Games
            .Where(g => g.Styles.Contains(style, StringComparer.Ordinal))
            .Select(g => new GameAnswer(g.GameName, IconNames.Location(g.Id), g.GamePkgName, g.GameUrl, g.RecommendStatus))
            .ToList();

    /// <summary>
    /// A null payload is still written, so an accepted report is answered with code 0, msg "ok" and
    /// object null.
    /// </summary>
    private static byte[] Encode<T>(T? payload, JsonTypeInfo<Envelope<T>> type) =>
        JsonSerializer.SerializeToUtf8Bytes(new Envelope<T>(0, "ok", payload), type);

    private static Task Refuse(HttpContext context, int status, string message)
    {
        // The status must be set before Send writes the body, since the headers leave with the
        // first write. The same number goes into the envelope: a 404 also carries code 404.
        context.Response.StatusCode = status;
        return Send(context, JsonSerializer.SerializeToUtf8Bytes(new Envelope<string>(status, message, null), AnswerJson.Default.EnvelopeString));
    }

    private static Task Send(HttpContext context, byte[] json)
    {
        context.Response.ContentType = Json;
        context.Response.ContentLength = json.Length;
        return context.Response.Body.WriteAsync(json).AsTask();
    }
}
