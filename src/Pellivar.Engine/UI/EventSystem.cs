using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.UI;

/// <summary>
/// Routes pointer events to UI handlers. A press goes to the topmost graphic under the pointer
/// that can be hit (canvas sort order, then hierarchy order; graphics with raycastTarget off and
/// those under a canvas group that does not block raycasts are skipped) and from there up to the
/// nearest object with a handler; drags and the release then go to the element that took the
/// press, wherever the pointer is. Presses on an immediate-mode GUI control drawn last frame are
/// left to the GUI. Runs on the main thread, at the start of the frame, fed by the input system.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    public int Order => SystemOrder.UserInterface;

    private readonly Dictionary<(int Pointer, int Button), PointerEventData> _presses = [];
    private readonly Dictionary<int, PointerEventData> _hovers = [];
    private readonly PointerTargets _targets;
    private readonly EngineContext _engine;
    private readonly ImmediateGui _gui;

    /// <summary>An event system of the current engine, which becomes its <see cref="current"/>.</summary>
    public EventSystem()
    {
        _engine = EngineContext.Current;
        _gui = _engine.Gui;
        _targets = new PointerTargets(_engine.Canvases);
        _engine.EventSystem = this;
    }

    /// <summary>The event system made last in the current engine.</summary>
    public static EventSystem? current => EngineContext.Current.EventSystem;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>
    /// Main thread: delivers the pointer events of this frame, in order. In a frame without any,
    /// the mouse's hover is checked again where it rests, so elements that moved or appeared under
    /// it are entered and left.
    /// </summary>
    public void Process(IReadOnlyList<InputEvent> events)
    {
        var pointerEvents = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsPointer) continue;
            if (!pointerEvents)
            {
                _targets.Refresh();
                pointerEvents = true;
            }
            var position = new Vector2(e.X, e.Y);
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: Press(e, position); break;
                case InputEventKind.PointerMove: Move(e.Pointer, position); break;
                case InputEventKind.PointerUp: Release(e, position); break;
            }
        }
        if (!pointerEvents && _hovers.TryGetValue(InputEvent.Mouse, out var mouse))
        {
            _targets.Refresh();
            UpdateHover(InputEvent.Mouse, mouse.position);
        }
    }

    /// <summary>True when the mouse (or the given pointer) is over a graphic that can be hit.</summary>
    public bool IsPointerOverGameObject(int pointerId = InputEvent.Mouse) =>
        _hovers.TryGetValue(pointerId, out var data) && data.pointerEnter is not null;

    /// <summary>The topmost hittable graphic at a screen point, laid out now.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        _targets.Refresh();
        return _targets.Hit(screenPoint);
    }

    /// <summary>Main thread, after late updates: lays the canvases out for the GUI pass and drawing, where something changed.</summary>
    public void AfterLateUpdate() => _targets.LayOut();

    public void Shutdown()
    {
        _presses.Clear();
        _hovers.Clear();
        _targets.Clear();
        if (_engine.EventSystem == this) _engine.EventSystem = null;
    }

    private void Press(InputEvent e, Vector2 p)
    {
        UpdateHover(e.Pointer, p);
        var key = (e.Pointer, e.Button);
        if (_presses.Remove(key, out var stale)) Finish(stale, p);
        if (_gui.HitLastFrame(p)) return;
        var hit = _targets.Hit(p);
        var data = new PointerEventData
        {
            pointerId = e.Pointer,
            button = (PointerEventData.InputButton)Math.Clamp(e.Button, 0, 2),
            position = p,
            pressPosition = p,
            pointerCurrentRaycast = hit,
            pointerPressRaycast = hit,
            rawPointerPress = hit.gameObject,
            pressEventCamera = hit.eventCamera,
            enterEventCamera = hit.eventCamera,
            pointerEnter = hit.gameObject,
            eligibleForClick = true,
        };
        _presses[key] = data;
        if (hit.gameObject is null) return;
        var downTarget = Execute<IPointerDownHandler>(hit.gameObject, data, static (h, d) => h.OnPointerDown(d));
        data.pointerPress = downTarget ?? HandlerOf<IPointerClickHandler>(hit.gameObject);
        data.pointerDrag = HandlerOf<IDragHandler>(hit.gameObject) ?? HandlerOf<IBeginDragHandler>(hit.gameObject);
    }

    private void Move(int pointer, Vector2 p)
    {
        UpdateHover(pointer, p);
        // Handlers cannot reach the press table, so it can be walked as it is.
        foreach (var ((id, _), data) in _presses)
            if (id == pointer) DragTo(data, p);
    }

    private void Release(InputEvent e, Vector2 p)
    {
        UpdateHover(e.Pointer, p);
        if (!_presses.Remove((e.Pointer, e.Button), out var data)) return;
        DragTo(data, p);
        Finish(data, p);
    }

    private void DragTo(PointerEventData data, Vector2 p)
    {
        data.delta = p - data.position;
        data.position = p;
        if (data.delta == Vector2.Zero || data.pointerDrag is null) return;
        if (!data.dragging && (p - data.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold)
        {
            data.dragging = true;
            Send<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            // A drag taken by another element than the press cancels the press as a click.
            if (data.pointerPress != data.pointerDrag) data.eligibleForClick = false;
        }
        if (data.dragging) Send<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void Finish(PointerEventData data, Vector2 p)
    {
        var hit = _targets.Hit(p);
        data.pointerCurrentRaycast = hit;
        data.enterEventCamera = hit.eventCamera;
        if (data.pointerPress is { } pressed)
        {
            Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = hit.gameObject is null ? null : HandlerOf<IPointerClickHandler>(hit.gameObject);
            if (data.eligibleForClick && clickTarget == pressed)
                Send<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.dragging && data.pointerDrag is { } dragged)
            Send<IEndDragHandler>(dragged, data, static (h, d) => h.OnEndDrag(d));
        data.dragging = false;
        data.eligibleForClick = false;
    }

    private void UpdateHover(int pointer, Vector2 p)
    {
        if (!_hovers.TryGetValue(pointer, out var data))
        {
            data = new PointerEventData { pointerId = pointer };
            _hovers[pointer] = data;
        }
        data.delta = p - data.position;
        data.position = p;
        var hit = _targets.Hit(p);
        data.pointerCurrentRaycast = hit;
        data.enterEventCamera = hit.eventCamera;
        var entered = hit.gameObject is null ? null : HandlerOf<IPointerEnterHandler>(hit.gameObject) ?? hit.gameObject;
        if (entered == data.pointerEnter) return;
        if (data.pointerEnter is { } left) Send<IPointerExitHandler>(left, data, static (h, d) => h.OnPointerExit(d));
        data.pointerEnter = entered;
        if (entered is not null) Send<IPointerEnterHandler>(entered, data, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    private static GameObject? HandlerOf<T>(GameObject start) where T : class, IEventSystemHandler
    {
        for (var t = start.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i] is Behaviour { isActiveAndEnabled: true }) return t.gameObject;
        }
        return null;
    }

    private static GameObject? Execute<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = HandlerOf<T>(start);
        if (target is not null) Send(target, data, call);
        return target;
    }

    // Calls the handler on every enabled component of the object that has it.
    private static void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target)) return;
        using var components = new PooledSnapshot<Component>(target.Components);
        foreach (var c in components)
        {
            if (c is not T handler || c is not Behaviour { isActiveAndEnabled: true }) continue;
            data.Reset();
            try { call(handler, data); }
            catch (Exception ex) { Log.Exception(ex, $"unhandled error in {c.GetType().Name}.{typeof(T).Name[1..^7]} on \"{target.Path}\""); }
        }
    }
}
