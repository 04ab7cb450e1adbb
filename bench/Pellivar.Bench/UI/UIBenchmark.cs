/*
 * Builds a canvas of panels and a wheel, holds a scripted finger down on the wheel and times
 * frames in which it moves. Run pushes input events into the scripted source, and each engine step
 * passes them through the InputSystem and the EventSystem to Wheel.OnDrag. Build and Element
 * create the hierarchy before the first frame. Draw lists are timed separately afterwards, over
 * the same canvas.
 */
using System.Diagnostics;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Bench.UI;

/// <summary>
/// The cost of the UI each frame without drawing: a HUD of nested panels with images, labels and
/// buttons, a finger dragging on a wheel every frame (layout, hit tests, routing, button tints).
/// Prints milliseconds per frame, microseconds per draw-list build and managed bytes per frame.
/// Options: [panels] [frames].
/// </summary>
public sealed class UIBenchmark : IBenchmark
{
    public string Name => "ui";

    public string Description => "40 panels x (5 images, 3 labels, 2 buttons) and a dragged wheel: ms and bytes per frame";

    /// <summary>
    /// Sums the horizontal movement it is given, which lets Run tell whether the drag really
    /// reached it.
    /// </summary>
    private sealed class Wheel : MonoBehaviour, IDragHandler
    {
        public float Turned;
        public void OnDrag(PointerEventData eventData) => Turned += eventData.delta.X;
    }

    public void Run(string[] args)
    {
        var panels = args.Length > 0 ? int.Parse(args[0]) : 40;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 1_000;
        const float frameTime = 1f / 60f;

        EngineLoop.Initialize(new ManualClock());
        Screen.SetSize(540, 960);
        try
        {
            var source = new ScriptedInputSource();
            var events = new EventSystem();
            EngineLoop.AddSystem(new InputSystem(source, events));
            EngineLoop.AddSystem(events);
            var canvas = new GameObject("Canvas", rect: true).AddComponent<Canvas>();
            var graphics = Build(canvas.transform, panels);
            var wheelImage = Element("Wheel", canvas.transform, new Vector2(500, 500), new Vector2(0, -600)).gameObject.AddComponent<Image>();
            var wheel = wheelImage.gameObject.AddComponent<Wheel>();
            EngineLoop.Run(10, frameTime);

            // The press comes after ten frames of the finished canvas and is never released, so
            // all later moves belong to one drag.
            source.Push(InputEvent.PointerDown(270, 180));
            EngineLoop.Run(1, frameTime);
            // Kept outside Drag so that each call carries on from where the finger last was, with
            // no extra jump between warm-up and measurement.
            var x = 270f;
            void Drag(int count)
            {
                for (var i = 0; i < count; i++)
                {
                    // The finger moves 3 to the right per frame and jumps back to 140 once past
                    // 400: 399, 402, 140, 143. It therefore moves on every frame and stays within
                    // the window's width of 540.
                    x = x > 400 ? 140 : x + 3;
                    source.Push(InputEvent.PointerMove(x, 180));
                    EngineLoop.Step(frameTime);
                }
            }
            Drag(120);

            var samples = FrameSamples.Measure(frames, () => Drag(frames));
            // Without a drag the frames would be cheaper and the figures would describe something
            // else, so the run fails instead of printing them.
            if (wheel.Turned == 0) throw new InvalidOperationException("the wheel never received a drag");

            // The frame no longer builds the draw list (the renderer does): it is built here for half a
            // second first, so that the optimised code is timed.
            var items = new List<UIDrawItem>();
            const int builds = 500;
            var warming = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(warming).TotalSeconds < 0.5) UIDrawList.Build(items);
            var buildStarted = Stopwatch.GetTimestamp();
            for (var i = 0; i < builds; i++) UIDrawList.Build(items);
            // Total milliseconds times 1,000, shared among the builds: 25 ms over 500 builds is 50
            // us each.
            var buildMicros = Stopwatch.GetElapsedTime(buildStarted).TotalMilliseconds * 1000 / builds;

            // Build does not count the wheel's own image, hence the one added here.
            Console.WriteLine($"ui: {graphics + 1} graphics in {panels} panels, one drag event per frame, {frames} frames x {FrameSamples.Runs} runs");
            Console.WriteLine($"  ms per frame: {samples.Summary}");
            Console.WriteLine($"  us per draw-list build: {buildMicros:0.0} ({items.Count} items)");
            Console.WriteLine($"  bytes allocated per frame: {samples.WorstBytesPerFrame:0.0} (worst run)");
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    /// <summary>
    /// Returns the number of images and texts created: 1 background, 4 icons, 3 labels and 2 button
    /// images make 10 per panel, so 400 for 40 panels.
    /// </summary>
    private static int Build(Transform canvas, int panels)
    {
        var count = 0;
        for (var p = 0; p < panels; p++)
        {
            // Panels fill rows of five, 200 apart across and 130 apart downwards. Panel 7 is in
            // column 2 of row 1, at (0, 670), and the last of 40 is at (400, -110).
            var panel = Element("Panel" + p, canvas, new Vector2(200, 120), new Vector2(-400 + p % 5 * 200, 800 - p / 5 * 130));
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
            panel.gameObject.AddComponent<Image>();
            count++;
            // The loop header advances count together with i, so the total follows if the number
            // of icons changes; the label and button loops do the same.
            for (var i = 0; i < 4; i++, count++)
                Element("Icon", panel, new Vector2(30, 30), new Vector2(-70 + i * 40, 30)).gameObject.AddComponent<Image>().sprite = null;
            for (var i = 0; i < 3; i++, count++)
                Element("Label", panel, new Vector2(180, 20), new Vector2(0, -i * 22)).gameObject.AddComponent<Text>().text = "Label " + i;
            for (var i = 0; i < 2; i++, count++)
            {
                var b = Element("Button", panel, new Vector2(80, 30), new Vector2(-50 + i * 100, -45));
                b.gameObject.AddComponent<Image>();
                b.gameObject.AddComponent<Button>().onClick.AddListener(() => { });
            }
        }
        return count;
    }

    /// <summary>
    /// Creates the object with a rect, which the cast to RectTransform relies on, and parents it
    /// before setting size and position, so that both are given relative to the parent.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
