using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pellivar.PromoServer.Reports;

/// <summary>
/// promo-reports.jsonl in the data folder: one JSON object per accepted report, appended in the
/// order the reports arrived, so a person can read what the game reported. Safe from any thread.
/// </summary>
public sealed class ReportLog(string dataFolder, TimeProvider clock)
{
    public const string FileName = "promo-reports.jsonl";

    // Package names and ids stay readable; the writer still escapes quotes and control characters.
    private static readonly JsonWriterOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Lock _lock = new();

    public string Path { get; } = System.IO.Path.Combine(dataFolder, FileName);

    /// <summary>Appends one line: the time, the kind of report, then its fields in the order given.</summary>
    public void Append(string report, IEnumerable<(string Name, string Value)> fields)
    {
        using var line = new MemoryStream();
        using (var w = new Utf8JsonWriter(line, Readable))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("report", report);
            foreach (var (name, value) in fields) w.WriteString(name, value);
            w.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        lock (_lock)
        {
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            line.WriteTo(file);
        }
    }
}
