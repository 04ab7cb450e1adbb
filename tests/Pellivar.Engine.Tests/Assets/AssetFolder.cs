using System.Text;
using Pellivar.Engine.Assets;

namespace Pellivar.Engine.Tests.Assets;

/// <summary>A throwaway assets folder made the app's asset root for one test.</summary>
public sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "Resources"));
        AssetRoot.Set(Path);
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pellivar-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>Writes a file under the assets folder and returns its full path.</summary>
    public string Write(string relativePath, string content) => Write(relativePath, new UTF8Encoding(false).GetBytes(content));

    public string Write(string relativePath, byte[] content)
    {
        var full = System.IO.Path.Combine(Path, relativePath.Replace('/', System.IO.Path.DirectorySeparatorChar));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        return full;
    }

    /// <summary>Writes a file under assets/Resources.</summary>
    public string Resource(string relativePath, string content) => Write("Resources/" + relativePath, content);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
