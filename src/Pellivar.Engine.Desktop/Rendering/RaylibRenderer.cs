using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>
/// Draws each frame into the window and writes the screenshots asked for during it. Installed by
/// <see cref="DesktopHost"/> after the window opens; all of it runs on the main thread.
/// </summary>
public sealed class RaylibRenderer : IEngineSystem, IScreenCaptureBackend
{
    public int Order => SystemOrder.Rendering;

    /// <summary>Largest picture side the software GL here renders to.</summary>
    public const int MaxPictureSide = 16384;

    private readonly FramePainter _painter = new();
    private readonly List<(string Path, int SuperSize)> _captures = [];
    private bool _drawing;
    private bool _released;

    /// <summary>Adds a pass drawn over the 3D scene, after those added before it.</summary>
    public void AddOverlayPass(IOverlayPass pass) => _painter.Overlays.Add(pass);

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int LastDrawCalls => _painter.LastDrawCalls;

    /// <summary>Draws the frame into the back buffer; <see cref="Present"/> shows it.</summary>
    public void Render()
    {
        if (_released) return;
        Raylib.BeginDrawing();
        _drawing = true;
        _painter.Paint(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Time.frameCount);
        WriteCaptures();
        _painter.Sweep(Time.frameCount);
    }

    /// <summary>Shows the drawn frame and gathers the window's events. Called by the host after each tick.</summary>
    public void Present()
    {
        if (_released) return;
        if (!_drawing) Raylib.BeginDrawing();
        Raylib.EndDrawing();
        _drawing = false;
    }

    public void Capture(string path, int superSize) => _captures.Add((path, superSize));

    /// <summary>Paints the current scene again into a picture <paramref name="superSize"/> times the window and writes it as a PNG.</summary>
    public bool WritePicture(string path, int superSize)
    {
        var width = Raylib.GetRenderWidth() * superSize;
        var height = Raylib.GetRenderHeight() * superSize;
        if (width > MaxPictureSide || height > MaxPictureSide)
        {
            Log.Error($"screenshot not written: {width} x {height} is larger than {MaxPictureSide} pixels a side: {path}");
            return false;
        }
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            Log.Error($"screenshot not written: no {width} x {height} picture could be made: {path}");
            return false;
        }
        try
        {
            Raylib.BeginTextureMode(target);
            _painter.Paint(width, height, Time.frameCount);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            return Export(image, path);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private void WriteCaptures()
    {
        if (_captures.Count == 0) return;
        var pending = _captures.ToArray();
        _captures.Clear();
        foreach (var (path, superSize) in pending)
        {
            if (superSize == 1)
            {
                Rlgl.DrawRenderBatchActive();
                Export(Raylib.LoadImageFromScreen(), path);
            }
            else
            {
                WritePicture(path, superSize);
            }
        }
    }

    private static bool Export(Image image, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path)) return true;
            Log.Error($"screenshot not written: {path} could not be saved");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot not written: {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees every GPU resource; the host calls it before closing the window.</summary>
    public void Release()
    {
        if (_released) return;
        if (_drawing) Present();
        _painter.Dispose();
        _released = true;
        if (ReferenceEquals(ScreenCapture.backend, this)) ScreenCapture.backend = null;
    }

    void IEngineSystem.Shutdown() => _captures.Clear();
}
