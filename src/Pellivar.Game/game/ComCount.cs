using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>The HUD's combined counter: folds the ball number and the target into one "b/target" label.</summary>
public sealed class ComCount : MonoBehaviour
{
    // The count only climbs, so a map of past texts would only grow: the last one is kept.
    private string? _shownCount;
    private int _shownTarget;
    private string _shown = "";

    // "0/target" to "n/target", made as the crowd grows, so that a ball arriving formats nothing.
    private string[] _texts = [];
    private int _textsTarget;

    /// <summary>The label the container writes its ball number into.</summary>
    public Text? count;

    /// <summary>The label the container writes "/target" into.</summary>
    public Text? totalCount;

    /// <summary>The one label that is shown.</summary>
    public Text? allcount;

    /// <summary>Shows "0/target"; the HUD runs it shortly after it starts.</summary>
    public void countinit()
    {
        if (allcount is not null) allcount.text = "0/" + Target;
        Clear();
    }

    /// <summary>Shows the ball number written into <see cref="count"/> over the target; the container runs it every frame.</summary>
    public void Combine()
    {
        if (allcount is not null) allcount.text = Combined(count?.text ?? "", Target);
        Clear();
    }

    /// <summary>
    /// Makes the texts of counts up to <paramref name="balls"/> over the current target; called as
    /// the crowd grows, in frames that make balls, since the container never holds more balls than were made.
    /// </summary>
    public void Reserve(int balls)
    {
        var target = Target;
        if (target != _textsTarget) _texts = [];
        _textsTarget = target;
        if (balls < _texts.Length) return;
        var texts = new string[balls + 1];
        _texts.CopyTo(texts, 0);
        var over = "/" + DecimalText.Of(target);
        for (var k = _texts.Length; k < texts.Length; k++) texts[k] = DecimalText.Of(k) + over;
        _texts = texts;
    }

    private string Combined(string ballCount, int target)
    {
        if (target != _shownTarget || !string.Equals(ballCount, _shownCount, StringComparison.Ordinal))
        {
            _shownCount = ballCount;
            _shownTarget = target;
            _shown = Made(ballCount, target) ?? ballCount + "/" + DecimalText.Of(target);
        }
        return _shown;
    }

    private string? Made(string ballCount, int target) =>
        target == _textsTarget && int.TryParse(ballCount, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < _texts.Length
            && string.Equals(DecimalText.Of(n), ballCount, StringComparison.Ordinal) ? _texts[n] : null;

    private static int Target => GameManager.instance?.balNum ?? 0;

    private void Clear()
    {
        if (count is not null) count.text = "";
        if (totalCount is not null) totalCount.text = "";
    }
}
