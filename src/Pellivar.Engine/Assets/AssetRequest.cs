using Pellivar.Engine.Serialization;
using StbImageSharp;

namespace Pellivar.Engine.Assets;

/// <summary>
/// One request to a loader: the resource path (relative to assets/Resources, without extension)
/// and the type asked for, with helpers to find and read the file behind it.
/// </summary>
public sealed class AssetRequest
{
    internal AssetRequest(string path, Type type, string resourcesFolder)
    {
        Path = path;
        Type = type;
        ResourcesFolder = resourcesFolder;
    }

    public string Path { get; }

    public Type Type { get; }

    /// <summary>The folder the path is relative to.</summary>
    public string ResourcesFolder { get; }

    public static IReadOnlyList<string> ImageExtensions { get; } = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    /// <summary>
    /// The full path of the file for this resource with one of <paramref name="extensions"/>
    /// (any extension when none are given), or none. Several matches are an error.
    /// </summary>
    public string? FindFile(params IReadOnlyList<string> extensions)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(ResourcesFolder, Path));
        var folder = System.IO.Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return null;
        var stem = System.IO.Path.GetFileName(full);
        var matches = Directory.EnumerateFiles(folder, stem + ".*")
            .Where(f => System.IO.Path.GetFileNameWithoutExtension(f) == stem)
            .Where(f => extensions.Count == 0 || extensions.Contains(System.IO.Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToArray();
        return matches.Length switch
        {
            0 => null,
            1 => matches[0],
            _ => throw new AssetException($"resource \"{Path}\" is ambiguous: {string.Join(", ", matches.Select(System.IO.Path.GetFileName))}"),
        };
    }

    internal string Describe(params IReadOnlyList<string> extensions) =>
        $"looked for {System.IO.Path.Combine(ResourcesFolder, Path)}{(extensions.Count == 0 ? ".*" : "{" + string.Join(",", extensions) + "}")}";

    /// <summary>Decodes an image file to RGBA pixels.</summary>
    public ImageData ReadImage(string file)
    {
        var bytes = File.ReadAllBytes(file);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            throw new AssetException($"image \"{file}\" cannot be decoded: {e.Message}", e);
        }
        return new ImageData(System.IO.Path.GetFileNameWithoutExtension(file), image.Width, image.Height, image.Data);
    }

    /// <summary>Reads a JSON data file into a new <paramref name="type"/>: its fields by name, defaults kept for the rest.</summary>
    public static object ReadData(Type type, string file) => DataFile.Read(type, file);
}
