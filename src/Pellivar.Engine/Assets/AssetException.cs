namespace Pellivar.Engine.Assets;

/// <summary>An asset is missing or cannot be read; the message names its path.</summary>
public class AssetException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>No asset exists at a resource path.</summary>
public sealed class AssetNotFoundException(string path, Type type, string detail)
    : AssetException($"no {type.Name} asset at \"{path}\": {detail}")
{
    public string AssetPath { get; } = path;
}
