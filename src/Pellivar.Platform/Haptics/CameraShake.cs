using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;

namespace Pellivar.Platform.Haptics;

/// <summary>
/// Shakes the main camera for a moment: after every late update (and the camera rig) the camera
/// is moved by a fading random offset, and after drawing it is put back, so nothing that places
/// the camera ever sees the offset. Runs in unscaled time; its own random source leaves the
/// game's seeded draws alone. Main thread.
/// </summary>
public sealed class CameraShake : IEngineSystem
{
    public int Order => SystemOrder.Effects;

    private readonly Random _random = new(7);
    private float _amplitude;
    private float _duration;
    private float _left;
    private Transform? _shaken;
    private Vector3 _offset;

    public bool IsShaking => _left > 0;

    /// <summary>Starts a shake, or renews a running one if the new one is stronger or longer.</summary>
    public void Shake(float amplitude, float duration)
    {
        if (duration <= 0 || amplitude <= 0) return;
        _amplitude = Math.Max(amplitude, _left > 0 ? _amplitude : 0);
        _duration = Math.Max(duration, _left);
        _left = _duration;
    }

    public void AfterLateUpdate()
    {
        if (_left <= 0) return;
        var camera = Camera.main;
        if (camera is null)
        {
            _left = 0;
            return;
        }
        var strength = _amplitude * (_left / _duration);
        _offset = new Vector3(Next(), Next(), 0) * strength;
        _shaken = camera.transform;
        _shaken.position += _offset;
        _left = Math.Max(0, _left - Time.unscaledDeltaTime);
    }

    public void EndFrame()
    {
        if (_shaken is null) return;
        if (EngineObject.IsAlive(_shaken.gameObject)) _shaken.position -= _offset;
        _shaken = null;
        _offset = Vector3.Zero;
    }

    public void Shutdown()
    {
        _left = 0;
        _shaken = null;
        _offset = Vector3.Zero;
    }

    private float Next() => (float)(_random.NextDouble() * 2 - 1);
}
