namespace Pellivar.Engine.Assets;

/// <summary>A decoded image: 8-bit RGBA pixels, rows from the top of the picture down.</summary>
public sealed class ImageData
{
    public ImageData(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width} x {height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width} x {height} RGBA pixels", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] rgba { get; }
}
