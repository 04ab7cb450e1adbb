using Pellivar.Engine.Logging;
using Pellivar.Platform.Java;

namespace Pellivar.Game.Analytics;

/// <summary>Finds the game's Android activity: the static "currentActivity" of the engine's Java player class. Any thread.</summary>
public static class AndroidActivity
{
    /// <summary>
    /// The current activity, or none (with an error) when the player class holds none. A player
    /// class that does not exist raises <see cref="JavaException"/>.
    /// </summary>
    public static JavaObject? Current(string playerClassName)
    {
        using var player = new JavaClass(playerClassName);
        var activity = player.GetStatic<JavaObject>("currentActivity");
        if (activity is null) Log.Error($"no Android activity was obtained from the player class {playerClassName}");
        return activity;
    }
}
