using System.Text;

namespace Pellivar.Engine.Assets;

/// <summary>A text or binary file from the resources, loaded whole.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? _text;

    public string name { get; } = name;

    public byte[] bytes { get; } = bytes;

    /// <summary>The content as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string text => _text ??= new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    public override string ToString() => text;
}
