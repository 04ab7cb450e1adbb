using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Platform.EventLog;

namespace Pellivar.Platform.Haptics;

/// <summary>
/// The haptics package's plain vibration. A desktop has no motor, so a vibration is a short shake
/// of the main camera and an event-log entry under "haptics". A gate asks for one per ball, so it
/// writes no log line of its own. Main thread.
/// </summary>
public static class HapticFeedback
{
    public const string SdkName = "haptics";

    /// <summary>How far the camera moves at the start of a shake, in world units.</summary>
    public static float ShakeAmplitude { get; set; } = 0.06f;

    public static float ShakeSeconds { get; set; } = 0.12f;

    public static int vibrationCount { get; private set; }

    public static void Vibrate()
    {
        vibrationCount++;
        SdkEventLog.Write(SdkName, "vibrate", new JsonObject());
        var shake = EngineLoop.GetSystem<CameraShake>();
        if (shake is null)
        {
            shake = new CameraShake();
            EngineLoop.AddSystem(shake);
        }
        shake.Shake(ShakeAmplitude, ShakeSeconds);
    }

    internal static void Reset() => vibrationCount = 0;
}
