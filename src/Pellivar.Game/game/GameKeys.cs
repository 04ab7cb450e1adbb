namespace Pellivar.Game.Gameplay;

/// <summary>The keys under which the game keeps its progress in the settings store, with their defaults.</summary>
public static class GameKeys
{
    /// <summary>Build index of the level scene to play; 1 when unset.</summary>
    public const string Level = "level";

    /// <summary>Level number shown to the player; grows without limit; 1 when unset.</summary>
    public const string ContinueLevelNumber = "continueLevelnumber";

    /// <summary>1 once the game has been entered through the main menu.</summary>
    public const string IsFirstOpen = "IsFirstOpen";

    /// <summary>Gold balance; saved explicitly after every write.</summary>
    public const string Gold = "Gold";

    /// <summary>Index of the selected ball skin; 0 is the default skin.</summary>
    public const string CurrSkin = "CurrSkin";

    /// <summary>Prefix of the ownership key of a skin: "Skin" followed by its index (1 and up).</summary>
    public const string SkinPrefix = "Skin";

    /// <summary>Running number of the next screenshot file.</summary>
    public const string Number = "number";

    public const int DefaultLevel = 1;
    public const int DefaultContinueLevelNumber = 1;

    /// <summary>The ownership key of skin <paramref name="index"/> under <paramref name="prefix"/>, e.g. "Skin3".</summary>
    public static string Skin(int index, string prefix = SkinPrefix) => prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
