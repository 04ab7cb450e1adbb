namespace Pellivar.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step.</summary>
    Force,

    /// <summary>An acceleration, applied over the next step whatever the mass.</summary>
    Acceleration,

    /// <summary>A momentum change, applied at once.</summary>
    Impulse,

    /// <summary>A velocity change, applied at once whatever the mass.</summary>
    VelocityChange,
}
