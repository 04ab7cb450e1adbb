using System.Numerics;

namespace Pellivar.Platform.CameraRig;

/// <summary>The stages of a virtual camera's per-frame computation, in order.</summary>
public enum CameraStage
{
    /// <summary>Where the camera stands: the follow target plus the offset, smoothed.</summary>
    Position,

    /// <summary>Where it looks: at the look-at target, or as its own object is turned.</summary>
    Aim,

    /// <summary>Shakes and other corrections on top of the raw result.</summary>
    Noise,

    /// <summary>Last chance to change the state before the camera takes it.</summary>
    Final,
}

/// <summary>The camera a virtual camera is building: raw placement plus corrections on top.</summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    public Vector3 PositionCorrection;
    public Quaternion OrientationCorrection;
    public float FieldOfView;

    public CameraState(Vector3 position, Quaternion orientation, float fieldOfView)
    {
        RawPosition = position;
        RawOrientation = orientation;
        PositionCorrection = Vector3.Zero;
        OrientationCorrection = Quaternion.Identity;
        FieldOfView = fieldOfView;
    }

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly Quaternion FinalOrientation => RawOrientation * OrientationCorrection;
}
