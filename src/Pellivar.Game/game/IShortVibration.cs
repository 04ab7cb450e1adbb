namespace Pellivar.Game.Gameplay;

/// <summary>A short, rate-limited haptic pulse; sits on the HUD object. Called on the main thread.</summary>
public interface IShortVibration
{
    void Vibrate();
}
