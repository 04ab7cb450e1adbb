/*
 * Checks how stored numbers are kept in range. Check reads the saved preferences, replaces a bad
 * value, logs a warning for it and returns how many it changed; Add sums two ints without
 * wrapping. The last test goes through SceneOrder to show that the saved level number obeys the
 * same limit in play.
 */
using Pellivar.Engine.Logging;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class StoredRangesTests : EngineTest
{
    [Theory]
    [InlineData(GameKeys.CurrSkin, 999, 0)]
    [InlineData(GameKeys.CurrSkin, -1, 0)]
    [InlineData(GameKeys.CurrSkin, 12, 0)]
    [InlineData(GameKeys.CurrSkin, 11, 11)]
    [InlineData(GameKeys.Level, 0, 1)]
    [InlineData(GameKeys.Level, -3, 1)]
    [InlineData(GameKeys.Level, 99999, 99999)]
    [InlineData(GameKeys.ContinueLevelNumber, int.MinValue, 1)]
    [InlineData(GameKeys.ContinueLevelNumber, int.MaxValue, int.MaxValue)]
    [InlineData(GameKeys.Gold, -50, 0)]
    [InlineData(GameKeys.Gold, 0, 0)]
    [InlineData(GameKeys.Number, -1, 0)]
    public void A_stored_value_out_of_its_range_is_put_back_with_one_warning(string key, int stored, int expected)
    {
        PlayerPrefs.SetInt(key, stored);

        var changed = StoredRanges.Check();

        // An out-of-range value goes to a default, not to the nearest limit: skin 12 becomes 0
        // although 11 is allowed. Levels start at 1 and have no upper limit below the int range.
        Assert.Equal(expected, PlayerPrefs.GetInt(key));
        Assert.Equal(stored == expected ? 0 : 1, changed);
        // The warning must quote the value as it was before the repair.
        Assert.Equal(changed, LogLines.Messages(LogLevel.Warning).Count(m => m.Contains($"stored \"{key}\" was {stored}", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2_147_483_000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(100, 250, 350)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Counts_saturate_instead_of_wrapping(int value, int amount, int sum)
    {
        // 2,147,483,000 + 1000 is 353 above int.MaxValue, so plain int addition would turn
        // negative.
        Assert.Equal(sum, StoredRanges.Add(value, amount));
    }

    [Fact]
    public void The_level_number_stays_at_its_largest_value()
    {
        SceneManager.SetBuildList(Enumerable.Range(0, 4).Select(i => new CodeSceneSource($"Scene{i}", _ => { })));
        // One more level would overflow here, so the number has to stay where it is.
        PlayerPrefs.SetInt(GameKeys.ContinueLevelNumber, int.MaxValue);
        SceneManager.LoadScene(1);
        Frames(1);

        SceneOrder.LoadNextLevel();

        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));
    }
}
