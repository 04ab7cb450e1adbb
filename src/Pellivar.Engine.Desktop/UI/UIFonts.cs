using System.Collections.Immutable;
using Pellivar.Engine.Logging;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Pellivar.Engine.Desktop.UI;

/// <summary>
/// The regular and bold TrueType fonts of the UI, with glyphs for Latin-1 and for every other
/// character the UI has asked for; a new character reloads the fonts once. Raylib's built-in font
/// stands in when no TrueType file is found. Main thread only, with a GL context.
/// </summary>
internal sealed class UIFonts : IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel height and scaled when drawn.</summary>
    public const int AtlasSize = 64;

    private static readonly ImmutableArray<string> RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly ImmutableArray<string> BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private readonly string? _regularPath = RegularCandidates.FirstOrDefault(File.Exists);
    private readonly string? _boldPath = BoldCandidates.FirstOrDefault(File.Exists);
    private readonly SortedSet<int> _codepoints = [];
    private RFont _regular;
    private RFont _bold;
    private bool _loaded;

    public UIFonts()
    {
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        for (var c = 160; c < 256; c++) _codepoints.Add(c);
        if (_regularPath is null) Log.Warning("no TrueType font found for the UI; using the built-in bitmap font");
    }

    public RFont Get(bool bold)
    {
        if (!_loaded) Load();
        return bold ? _bold : _regular;
    }

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are loaded.</summary>
    public void Require(string text)
    {
        if (_regularPath is null) return;
        var added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) added = true;
        if (added && _loaded)
        {
            Unload();
            Load();
        }
    }

    private void Load()
    {
        _loaded = true;
        var points = _codepoints.ToArray();
        _regular = LoadOne(_regularPath, points);
        _bold = _boldPath is null ? _regular : LoadOne(_boldPath, points);
    }

    private static RFont LoadOne(string? path, int[] codepoints)
    {
        if (path is null) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            Log.Warning($"font {path} could not be read; using the built-in bitmap font");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private void Unload()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        if (_bold.Texture.Id != 0 && _bold.Texture.Id != defaultId && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
        if (_regular.Texture.Id != 0 && _regular.Texture.Id != defaultId) Raylib.UnloadFont(_regular);
        _regular = default;
        _bold = default;
        _loaded = false;
    }

    public void Dispose()
    {
        if (_loaded) Unload();
    }
}
