using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>The HUD's combined counter: folds the ball number and the target into one "b/target" label.</summary>
public sealed class ComCount : MonoBehaviour
{
    private readonly TextCache<(string, int)> _combined = new();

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
        if (allcount is not null) allcount.text = _combined.For((count?.text ?? "", Target), static k => k.Item1 + "/" + k.Item2);
        Clear();
    }

    private static int Target => GameManager.instance?.balNum ?? 0;

    private void Clear()
    {
        if (count is not null) count.text = "";
        if (totalCount is not null) totalCount.text = "";
    }
}
