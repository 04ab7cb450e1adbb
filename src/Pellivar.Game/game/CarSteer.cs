using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// A second wheel that only turns its own image: clamped to ±<see cref="maximumSteeringAngle"/>
/// and springing back to the middle at <see cref="wheelReleasedSpeed"/> once let go.
/// Pointer events and the frame hook run on the main thread.
/// </summary>
public sealed class CarSteer : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float DeadZone = 20f;

    public RectTransform? rect;
    public Vector2 centerPoint;
    public bool wheelBeingHeld;
    public float wheelPrevAngle = 10f;
    public float wheelAngle = 10f;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 250f;
    public RectTransform? rT;

    public override void Start()
    {
        if (rect is null) return;
        // The first frame's layout has not run yet when a component starts with its scene.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        centerPoint = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) * 0.5f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle.Of(eventData.position, centerPoint);
    }

    public void OnDrag(PointerEventData eventData) => Turn(eventData.position);

    public void OnPointerUp(PointerEventData eventData)
    {
        Turn(eventData.position);
        wheelBeingHeld = false;
    }

    /// <summary>Main thread, every frame: springs back while let go, then shows the angle.</summary>
    public override void Update()
    {
        if (!wheelBeingHeld && !IsNearlyZero(wheelAngle))
            wheelAngle = Mathf.MoveTowards(wheelAngle, 0f, wheelReleasedSpeed * Time.deltaTime);
        if (rect is not null) rect.localRotation = Rotation.Euler(0f, 0f, -wheelAngle);
    }

    private void Turn(Vector2 pointer)
    {
        var angle = PointerAngle.Of(pointer, centerPoint);
        if (Vector2.Distance(pointer, centerPoint) > DeadZone)
        {
            if (pointer.X > centerPoint.X) wheelAngle += angle - wheelPrevAngle;
            else wheelAngle -= angle - wheelPrevAngle;
        }
        wheelPrevAngle = angle;
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
    }

    private static bool IsNearlyZero(float value) => MathF.Abs(value) < MathF.Max(1e-6f * MathF.Abs(value), float.Epsilon * 8f);
}
