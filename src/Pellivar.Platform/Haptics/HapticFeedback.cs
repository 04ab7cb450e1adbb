using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Platform.EventLog;

namespace Pellivar.Platform.Haptics;

/// <summary>
/// The haptics package's plain vibration. A desktop has no motor, so a vibration is a short shake
/// of the main camera (by the <see cref="CameraShake"/> the platform set up) and an event-log
/// entry under "haptics". A gate asks for one per ball, so it writes no log line of its own.
/// Main thread.
/// </summary>
public static class HapticFeedback
{
    public const string SdkName = "haptics";

    private static readonly EngineLocal<HapticsState> State = new(() => new HapticsState());

    /// <summary>How far the camera moves at the start of a shake, in world units.</summary>
    public static float ShakeAmplitude
    {
        get => State.Value.ShakeAmplitude;
        set => State.Value.ShakeAmplitude = value;
    }

    public static float ShakeSeconds
    {
        get => State.Value.ShakeSeconds;
        set => State.Value.ShakeSeconds = value;
    }

    public static int vibrationCount => State.Value.VibrationCount;

    public static void Vibrate()
    {
        var state = State.Value;
        state.VibrationCount++;
        SdkEventLog.Write(SdkName, "vibrate", new JsonObject());
        EngineLoop.GetSystem<CameraShake>()?.Shake(state.ShakeAmplitude, state.ShakeSeconds);
    }

    private sealed class HapticsState
    {
        public float ShakeAmplitude = 0.06f;
        public float ShakeSeconds = 0.12f;
        public int VibrationCount;
    }
}
