using Pellivar.Engine.Mathematics;
using StbImageSharp;

namespace Pellivar.Engine.Rendering;

/// <summary>
/// An RGBA image with 8 bits a channel, rows stored from the top of the image down. Pixel
/// coordinates in the API count from the bottom-left. After <see cref="SetPixel"/> call
/// <see cref="Apply"/> so that the renderer uploads the change. Main thread only.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width} x {height}");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    public string name { get; set; } = "Texture";

    public int width { get; }
    public int height { get; }

    /// <summary>width × height × 4 bytes, RGBA, top row first.</summary>
    public byte[] pixels { get; }

    /// <summary>Grows on every <see cref="Apply"/>; the renderer re-uploads when it differs.</summary>
    public int version { get; private set; }

    /// <summary>Smooth sampling between pixels (true) or nearest pixel (false).</summary>
    public bool filtered { get; set; } = true;

    /// <summary>Wraps tightly packed RGBA bytes, top row first.</summary>
    public static Texture2D FromRgba(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width} x {height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{name}: {rgba.Length} bytes for {width} x {height} RGBA", nameof(rgba));
        return new Texture2D(width, height, rgba) { name = name };
    }

    /// <summary>Decodes a PNG, JPEG, BMP or TGA file's bytes; a damaged file raises <see cref="InvalidDataException"/>.</summary>
    public static Texture2D Decode(byte[] encoded, string name = "Texture")
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{name}: not a readable image ({e.Message})", e);
        }
        return FromRgba(image.Width, image.Height, image.Data, name);
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    public void Apply() => version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {width} x {height}");
        return ((height - 1 - y) * width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
