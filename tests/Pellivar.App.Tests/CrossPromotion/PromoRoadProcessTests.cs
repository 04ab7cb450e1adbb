using System.Text.Json;
using Pellivar.App.Tests.Hosting;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.CrossPromotion;

/// <summary>
/// The executable, headless, with the autoplay walking the promotion road against the embedded
/// server: the click and the gift reach the server's report log, the install the simulated
/// device, the reward the archive in the settings, and the level is played to its end.
/// </summary>
public sealed class PromoRoadProcessTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pellivar-promo-road-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_autoplay_walks_the_road_from_the_entry_to_the_claimed_gift_and_finishes_the_level()
    {
        var run = GameProcess.Run(output, "promo road",
            ["--headless", "--autoplay", "--autoplay-promo", "--level", "1", "--seed", "7", "--data-dir", _data]);
        Assert.Equal(0, run.ExitCode);
        var printed = run.Stdout;

        Assert.Matches(@"level 1: (won|lost)", printed);
        var reports = File.ReadAllLines(Path.Combine(_data, "promo-reports.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["gameClick", "giftGet"], reports.Select(r => r.GetProperty("report").GetString()));
        var game = reports[0].GetProperty("gamePkgName").GetString()!;
        Assert.Equal(game, reports[1].GetProperty("gamePkgName").GetString());
        Assert.Contains(game, File.ReadAllLines(Path.Combine(_data, "installed-packages.txt")));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "settings.json")));
        var archive = FindString(settings.RootElement, "archive_data");
        Assert.NotNull(archive);
        using var record = JsonDocument.Parse(archive);
        Assert.Equal([game], record.RootElement.GetProperty("dailyAlreadyPromotionList").EnumerateArray().Select(e => e.GetString()));
    }

    // The settings file keeps each value under its key with its type, wherever the store nests it.
    private static string? FindString(JsonElement element, string key)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == key && property.Value.ValueKind == JsonValueKind.Object && property.Value.TryGetProperty("string", out var text)) return text.GetString();
            if (FindString(property.Value, key) is { } found) return found;
        }
        return null;
    }
}
