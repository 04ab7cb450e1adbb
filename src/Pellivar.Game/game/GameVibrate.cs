using Pellivar.Engine.Core;
using Pellivar.Platform.Haptics;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Short haptic pulses for the gates and the container, at most one in 11 frames: requests that
/// come sooner are dropped. Sits on the HUD object. Main thread only.
/// </summary>
public sealed class GameVibrate : MonoBehaviour, IShortVibration
{
    /// <summary>Frames after a pulse during which further requests are dropped.</summary>
    public const int QuietFrames = 10;

    private static readonly EngineLocal<GameVibrate?> Live = new();
    public static GameVibrate? instance { get => Live.Value; set => Live.Value = value; }

    /// <summary>Frames counted since the last pulse.</summary>
    public int count;

    /// <summary>A pulse is allowed.</summary>
    public bool flag;

    /// <summary>Frames are being counted after a pulse.</summary>
    public bool timeFlag;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    public override void Start()
    {
        flag = true;
        timeFlag = false;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Pulses once unless a pulse was given in the last 11 frames.</summary>
    public void Vibrate()
    {
        if (!flag) return;
        HapticFeedback.Vibrate();
        count = 0;
        flag = false;
        timeFlag = true;
    }

    /// <summary>Every frame: counts the quiet frames after a pulse.</summary>
    public override void Update()
    {
        if (!timeFlag) return;
        count++;
        if (count > QuietFrames)
        {
            flag = true;
            timeFlag = false;
        }
    }
}
