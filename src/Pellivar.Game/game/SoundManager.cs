using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Holds the game's sound clips and plays them once, overlapping, through one audio source. The
/// first one created in a run survives scene loads and serves every later scene; a later one
/// removes itself. Main thread only.
/// </summary>
public sealed class SoundManager : MonoBehaviour
{
    public AudioSource? _AS;

    private static readonly EngineLocal<SoundManager?> Live = new();

    /// <summary>The surviving sound manager, or none before the boot scene started.</summary>
    public static SoundManager? instance { get => Live.Value; set => Live.Value = value; }

    public AudioClip? levelComplete;
    public AudioClip? levelFail;
    public AudioClip? ballCreate;
    public AudioClip? ballTouch;
    /// <summary>A multiplier gate adding balls (the gate's floating label).</summary>
    public AudioClip? multSound;

    /// <summary>A gate taking balls away.</summary>
    public AudioClip? loseBall;

    /// <summary>Before the first frame: registers this manager, or removes it when one already serves the run.</summary>
    public override void Start()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays <paramref name="sound"/> once on the surviving manager, if there is one.</summary>
    public void playMySound(AudioClip? sound)
    {
        if (IsAlive(instance)) instance!._AS?.PlayOneShot(sound);
    }

    /// <summary>The clip that stands for <paramref name="cue"/>.</summary>
    public AudioClip? ClipOf(SoundCue cue) => cue switch
    {
        SoundCue.BallCreate => ballCreate,
        SoundCue.BallTouch => ballTouch,
        SoundCue.LevelComplete => levelComplete,
        SoundCue.LevelFail => levelFail,
        SoundCue.Multiply => multSound,
        SoundCue.LoseBall => loseBall,
        _ => null,
    };
}
