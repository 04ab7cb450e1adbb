using System.Globalization;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The ranges of the game's stored values, checked once when the settings are opened: a value
/// outside its range (edited by hand, or written by a build with other skins) is put back in range
/// with one warning, so that nothing downstream indexes past a list or reports a level below 1.
/// Counts that only grow saturate at <see cref="int.MaxValue"/> instead of wrapping. Main thread.
/// </summary>
public static class StoredRanges
{
    /// <summary>Brings every stored value of the game into its range; returns how many were changed.</summary>
    public static int Check()
    {
        var changed = 0;
        changed += AtLeast(GameKeys.Level, GameKeys.DefaultLevel, minimum: 1);
        changed += AtLeast(GameKeys.ContinueLevelNumber, GameKeys.DefaultContinueLevelNumber, minimum: 1);
        changed += AtLeast(GameKeys.Gold, 0, minimum: 0);
        changed += AtLeast(GameKeys.Number, 0, minimum: 0);
        var skin = SkinCatalog.Selected;
        if (!SkinCatalog.Exists(skin)) changed += Replace(GameKeys.CurrSkin, skin, SkinCatalog.DefaultSkin, $"there is no skin {skin}");
        return changed;
    }

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at the ends of the int range instead of wrapping.</summary>
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    private static int AtLeast(string key, int defaultValue, int minimum)
    {
        var value = PlayerPrefs.GetInt(key, defaultValue);
        return value >= minimum ? 0 : Replace(key, value, minimum, $"it is below {minimum}");
    }

    private static int Replace(string key, int value, int replacement, string reason)
    {
        Log.Warning($"stored \"{key}\" was {value.ToString(CultureInfo.InvariantCulture)}, but {reason}; set it to {replacement.ToString(CultureInfo.InvariantCulture)}");
        PlayerPrefs.SetInt(key, replacement);
        return 1;
    }
}
