namespace Pellivar.Game.Common;

/// <summary>Turns a boolean signal sampled once per frame into one-update edge flags.</summary>
public class SignedTimer
{
    private bool lastSate;

    /// <summary>True for the one update at which the signal turned on.</summary>
    public bool IsPressDown { get; private set; }

    /// <summary>True for the one update at which the signal turned off.</summary>
    public bool IsPressUp { get; private set; }

    public void OnUpdate(bool state)
    {
        IsPressDown = state && state != lastSate;
        IsPressUp = !state && state != lastSate;
        lastSate = state;
    }
}
