using System.Globalization;

namespace Pellivar.Engine.Storage;

/// <summary>Moves a damaged data file aside under a name that never replaces an earlier backup.</summary>
public static class DataFileBackup
{
    /// <summary>
    /// Renames <paramref name="path"/> to "NAME.corrupt-STAMP" (with "-2", "-3"... when that exists)
    /// and returns the new name; raises <see cref="DataFileException"/> when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                // No overwrite: a backup made at the same moment by someone else is kept too.
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFileException($"{path} is damaged and cannot be moved aside: {e.Message}", e);
            }
        }
    }
}
