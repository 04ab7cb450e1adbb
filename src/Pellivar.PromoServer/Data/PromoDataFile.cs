using System.Text.Json;

namespace Pellivar.PromoServer.Data;

/// <summary>
/// promo-server.json in the data folder: written with the defaults when it does not exist, read
/// and checked otherwise. A file that cannot be used is left exactly as it is and reported.
/// </summary>
public static class PromoDataFile
{
    public const string FileName = "promo-server.json";

    /// <summary>The catalog of the folder; throws <see cref="PromoDataException"/> with the file and the problem.</summary>
    public static PromoCatalog LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                var defaults = DefaultCatalog.Create();
                WriteNew(path, defaults);
                return defaults;
            }
            return Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PromoDataException($"{path}: {e.Message}", e);
        }
    }

    private static PromoCatalog Read(string path)
    {
        PromoCatalog? catalog;
        try
        {
            catalog = JsonSerializer.Deserialize(File.ReadAllBytes(path), CatalogJson.Default.PromoCatalog);
        }
        catch (JsonException e)
        {
            throw new PromoDataException($"{path}: line {e.LineNumber + 1}: {OneLine(e.Message)}", e);
        }
        if (catalog is null) throw new PromoDataException($"{path}: the file holds null, not a catalog object");
        return CatalogValidator.FindProblem(catalog) is { } problem
            ? throw new PromoDataException($"{path}: {problem}")
            : catalog;
    }

    // Written beside the target and moved in, so a reader never meets half a file.
    private static void WriteNew(string path, PromoCatalog catalog)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            JsonSerializer.Serialize(stream, catalog, CatalogJson.Default.PromoCatalog);
            stream.Write("\n"u8);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: false);
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
