/*
 * Builds one HUD twice over, as engine canvas objects and as a list of screen rectangles, then
 * times how long each version takes to draw. Run opens the window, sets up the engine, and calls
 * BuildHud, whose rectangles go to DrawBare while the canvas objects are drawn by the UI pass.
 * Time wraps either draw in the same begin, clear and end calls, so the two figures differ only by
 * the draw itself. The window has to exist before any texture or font is loaded, and it is closed
 * last.
 */
using System.Diagnostics;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop.UI;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Raylib_cs;
using EngineColor = Pellivar.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using Image = Pellivar.Engine.UI.Image;
using TextAnchor = Pellivar.Engine.UI.TextAnchor;

namespace Pellivar.Bench.UI;

/// <summary>
/// Milliseconds per presented frame of a HUD of rounded images and labels in a 540 x 960 window:
/// our UI pass (layout, draw list, sliced sprites, TrueType text) against bare Raylib-cs calls
/// drawing the same rectangles and strings from a precomputed list. The two alternate in rounds so
/// that machine noise hits both; prints medians and their ratio. Needs a display: run under
/// xvfb-run. Options: [images] [frames per round] [rounds].
/// </summary>
public sealed class UIDrawBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;

    public string Name => "ui-draw";

    public string Description => "300 images and 150 labels: our UI pass against bare Raylib draws (needs a display)";

    public void Run(string[] args)
    {
        var images = args.Length > 0 ? int.Parse(args[0]) : 300;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 120;
        var rounds = args.Length > 2 ? int.Parse(args[2]) : 5;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "ui-draw");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no display: run under xvfb-run");
        // Zero removes the frame cap; with a cap, EndDrawing would sleep and the timings would
        // measure the wait instead of the drawing.
        Raylib.SetTargetFPS(0);
        EngineLoop.Initialize(new ManualClock());
        Screen.SetSize(Width, Height);
        var pass = new UIOverlayPass();
        try
        {
            var rects = BuildHud(images);
            var font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 64, null, 0);
            var sprite = SpriteShapes.RoundedRectangle(64, 64, 24);
            var texture = Raylib.LoadTextureFromImage(ToImage(sprite.texture));
            // Two engine frames run here, before timing starts. The engine is not stepped again,
            // so the timed rounds redraw an unchanging scene.
            EngineLoop.Run(2, 1f / 60f);

            var ours = new List<double>();
            var bare = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                ours.Add(Time(frames, () => pass.Draw(Width, Height)));
                bare.Add(Time(frames, () => DrawBare(rects, texture, font)));
            }
            Raylib.UnloadTexture(texture);
            Raylib.UnloadFont(font);

            ours.Sort();
            bare.Sort();
            // The lists are sorted, so the middle index is the median: 5 rounds read index 2, and
            // 4 rounds also read index 2, the upper of the middle pair. At least one round is
            // needed for an element to exist.
            var o = ours[ours.Count / 2];
            var b = bare[bare.Count / 2];
            Console.WriteLine($"ui-draw: {images} images, {images / 2} labels, {frames} frames x {rounds} rounds, {Width} x {Height}");
            Console.WriteLine($"  ms per frame: ours {o:0.000}, bare Raylib {b:0.000}, ratio {o / b:0.00}");
        }
        finally
        {
            // CloseWindow destroys the GL context, so whatever holds GPU resources has to be
            // released before it.
            pass.Dispose();
            EngineLoop.Shutdown();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Times the whole loop and divides by the frame count, which must be 1 or more: 120 frames in
    /// 240 ms give 2 ms. The clear and the buffer swap are included for both sides, which pulls the
    /// ratio towards 1 when drawing is cheap.
    /// </summary>
    private static double Time(int frames, Action draw)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(30, 34, 60, 255));
            draw();
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds / frames;
    }

    private static unsafe Raylib_cs.Image ToImage(Pellivar.Engine.Rendering.Texture2D t)
    {
        // GenImageColor allocates four bytes per pixel, and the copy below writes through a raw
        // pointer with no bounds check. The source array must therefore hold at most width *
        // height * 4 bytes, already in RGBA order.
        var image = Raylib.GenImageColor(t.width, t.height, new RColor(0, 0, 0, 0));
        var pixels = (byte*)image.Data;
        for (var i = 0; i < t.pixels.Length; i++) pixels[i] = t.pixels[i];
        return image;
    }

    // The same HUD as the UI pass draws, as screen rectangles with a label on every other one.
    private static List<(Rectangle Rect, string? Label)> BuildHud(int images)
    {
        var canvas = new GameObject("Canvas", rect: true).AddComponent<Canvas>();
        var sprite = SpriteShapes.RoundedRectangle(64, 64, 24);
        var rects = new List<(Rectangle, string?)>();
        for (var i = 0; i < images; i++)
        {
            // Ten tiles to a row, 100 units apart, with rows 60 apart; i / 10 is integer division,
            // so it yields the row. Tile 23 lands at x = 3 * 100 + 90 = 390 and y = 2 * 60 + 40 =
            // 160.
            var x = i % 10 * 100f + 90;
            var y = i / 10 * 60f + 40;
            var go = new GameObject("Tile" + i, rect: true);
            go.transform.SetParent(canvas.transform, false);
            var rt = (RectTransform)go.transform;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(90, 50);
            rt.anchoredPosition = new Vector2(x, y);
            var image = go.AddComponent<Image>();
            image.sprite = sprite;
            image.type = Image.Type.Sliced;
            image.color = new EngineColor(0.3f + i % 7 * 0.1f, 0.5f, 0.8f);
            string? label = null;
            if (i % 2 == 0)
            {
                label = "Item " + i;
                var text = new GameObject("Label", rect: true);
                text.transform.SetParent(go.transform, false);
                ((RectTransform)text.transform).sizeDelta = new Vector2(90, 50);
                var t = text.AddComponent<Text>();
                t.text = label;
                t.fontSize = 24;
                t.alignment = TextAnchor.MiddleCenter;
            }
            var s = canvas.scaleFactor;
            // The tile is 90 x 50 units centred on (x, y) with y upwards, while Raylib wants the
            // top-left corner with y downwards. At a scale of 0.5, tile 0 at (90, 40) gets left
            // 22.5, top 960 - 65 * 0.5 = 927.5 and size 45 x 25. Changing the tile size above
            // means changing the halves 45 and 25 here too.
            rects.Add((new Rectangle((x - 45) * s, Height - (y + 25) * s, 90 * s, 50 * s), label));
        }
        return rects;
    }

    private static void DrawBare(List<(Rectangle Rect, string? Label)> rects, Raylib_cs.Texture2D texture, Font font)
    {
        // The source covers the whole texture, so each tile is one stretched quad with no slicing.
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        foreach (var (rect, label) in rects)
        {
            Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0, new RColor(90, 128, 204, 255));
            if (label is null) continue;
            var size = Raylib.MeasureTextEx(font, label, 12, 0);
            // Centres the label from its measured width and the font size of 12: in a 45 x 25
            // tile, a label 30 wide starts 7.5 right and 6.5 down from the corner.
            Raylib.DrawTextEx(font, label, new Vector2(rect.X + (rect.Width - size.X) / 2, rect.Y + (rect.Height - 12) / 2), 12, 0, RColor.White);
        }
    }
}
