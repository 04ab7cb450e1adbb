namespace Pellivar.App.Autoplay;

/// <summary>
/// What the autoplay has been looking at and for how long: a person presses something only once
/// it has been on screen for a reaction time. Main thread, once per frame.
/// </summary>
public sealed class Reaction(float seconds)
{
    private object? _seen;

    /// <summary>Seconds the thing last looked at has been on screen.</summary>
    public float SeenFor { get; private set; }

    /// <summary>True once <paramref name="thing"/> has been on screen for the reaction time; another thing starts the count again.</summary>
    public bool Noticed(object thing, float dt)
    {
        if (!ReferenceEquals(_seen, thing))
        {
            _seen = thing;
            SeenFor = 0;
            return false;
        }
        SeenFor += dt;
        return SeenFor >= seconds;
    }

    /// <summary>Looks away, so the next thing is noticed afresh.</summary>
    public void Forget() => _seen = null;
}
