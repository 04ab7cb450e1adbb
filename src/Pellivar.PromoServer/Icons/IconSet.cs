using Pellivar.PromoServer.Data;
using StbImageWriteSharp;

namespace Pellivar.PromoServer.Icons;

/// <summary>The catalog's icons, drawn and encoded as PNG once when the server starts.</summary>
public sealed class IconSet
{
    public const int Size = 128;

    private readonly Dictionary<string, byte[]> _pngByName = new(StringComparer.Ordinal);

    public IconSet(PromoCatalog catalog)
    {
        _pngByName[IconNames.Entry] = Encode(catalog.EntryIcon);
        foreach (var game in catalog.Games) _pngByName[game.Id] = Encode(game.Icon);
    }

    /// <summary>The PNG bytes of the named icon, or none when the catalog has no such icon.</summary>
    public byte[]? Find(string name) => _pngByName.GetValueOrDefault(name);

    private static byte[] Encode(IconDesign design)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(IconPainter.Paint(design, Size), Size, Size, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
