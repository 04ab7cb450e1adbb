using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The on-screen steering wheel: a finger dragged around its centre turns it, without limit.
/// The course (<see cref="Player"/>) copies this object's rotation. Pointer events and the frame
/// hook run on the main thread, the events before the frame's updates.
/// </summary>
public sealed class SteeringWheel : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Squared distance from the centre, in pixels, below which a drag does not turn the wheel.</summary>
    private const float DeadZoneSquared = 400f;

    private static readonly EngineLocal<SteeringWheel?> Live = new();
    public static SteeringWheel? instance { get => Live.Value; set => Live.Value = value; }

    public bool Wheelbeingheld;
    public RectTransform? Wheel;
    public float WheelAngle;
    public float LastWheelAngle;
    public Vector2 center;
    public float MaxSteerAngle = 200f;
    public float ReleaseSpeed = 300f;
    public float OutPut;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>Main thread, from the UI event system: the wheel's centre is taken at each press; the level starts at the first.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        var wheelCenter = Wheel is null ? center : RectTransformUtility.WorldToScreenPoint(eventData.pressEventCamera, Wheel.position);
        Press(wheelCenter, eventData.position);
        if (IsAlive(InGameUI.instance)) InGameUI.instance!.HideShopButton();
    }

    public void OnDrag(PointerEventData eventData) => Drag(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => Release(eventData.position);

    /// <summary>A finger goes down at <paramref name="pointer"/> on a wheel whose centre is at <paramref name="wheelCenter"/> on screen.</summary>
    public void Press(Vector2 wheelCenter, Vector2 pointer)
    {
        Wheelbeingheld = true;
        center = wheelCenter;
        LastWheelAngle = PointerAngle.Of(pointer, center);
    }

    /// <summary>The held finger moved to <paramref name="pointer"/>; the side of the centre it is on decides the sense.</summary>
    public void Drag(Vector2 pointer)
    {
        var angle = PointerAngle.Of(pointer, center);
        if (Vector2.DistanceSquared(pointer, center) >= DeadZoneSquared)
        {
            if (pointer.X > center.X) WheelAngle += angle - LastWheelAngle;
            else WheelAngle -= angle - LastWheelAngle;
        }
        LastWheelAngle = angle;
    }

    /// <summary>The finger is lifted at <paramref name="pointer"/>; the wheel stays where it was left.</summary>
    public void Release(Vector2 pointer)
    {
        Drag(pointer);
        Wheelbeingheld = false;
    }

    /// <summary>Main thread, every frame: shows last frame's output, then computes this frame's.</summary>
    public override void Update()
    {
        if (Wheel is not null) Wheel.localRotation = Rotation.Euler(0f, 0f, -MaxSteerAngle * OutPut);
        OutPut = WheelAngle / MaxSteerAngle * 1.8f;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
