/*
 * Supplies UI tests with a scripted pointer and helpers that build canvases, rectangles and
 * graphics in code. The constructor adds the input system and the event system to the engine loop,
 * so stepping frames carries what Pointer scripts through to the elements.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

/// <summary>A fresh engine with input and UI events installed, on a 1080 x 1920 screen unless a test sets another.</summary>
public abstract class UITest : EngineTest
{
    protected readonly ScriptedInputSource Pointer = new();
    protected readonly EventSystem Events;

    protected UITest()
    {
        // Created first because the input system takes it as an argument.
        Events = new EventSystem();
        EngineLoop.AddSystem(new InputSystem(Pointer, Events));
        EngineLoop.AddSystem(Events);
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/>, anchored at its centre unless told otherwise.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        // Set after parenting, so the requested size and position are the last values written.
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rt;
    }

    protected static T MakeGraphic<T>(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null) where T : Graphic, new() =>
        MakeRect(name, parent, size, anchoredPosition).gameObject.AddComponent<T>();

    /// <summary>
    /// Index runs from 0 to 3, as GetWorldCorners fills four entries; the depth coordinate is
    /// dropped.
    /// </summary>
    protected static Vector2 Corner(RectTransform rt, int index)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2(corners[index].X, corners[index].Y);
    }
}
