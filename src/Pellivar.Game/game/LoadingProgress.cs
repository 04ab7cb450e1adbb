using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The boot scene's loading bar: fills in three linear stages (to 0.3 in 2 s, to 0.98 in 1 s, to
/// 1 in 1.5 s) and then lets the first level in through the boot component. Child 0 is the bar,
/// child 1 the percentage label. Main thread only.
/// </summary>
public sealed class LoadingProgress : MonoBehaviour
{
    public Text? num;
    public Image? fill;

    public override void Start()
    {
        fill = transform.GetChild(0).GetComponent<Image>();
        num = transform.GetChild(1).GetComponent<Text>();
        if (num is not null) num.text = "0%";
        if (fill is not null) fill.fillAmount = 0f;
        Load();
    }

    /// <summary>Starts the three stages of the bar; at the end the boot component may show the first level.</summary>
    public void Load()
    {
        if (fill is null) return;
        var bar = fill;
        FillStage(bar, 0.3f, 2f).OnComplete(() =>
            FillStage(bar, 0.98f, 1f).OnComplete(() =>
                FillStage(bar, 1f, 1.5f).OnComplete(ReleaseFirstLevel)));
    }

    /// <summary>Main thread, every physics step: the label follows the bar.</summary>
    public override void FixedUpdate()
    {
        if (num is null || fill is null) return;
        num.text = string.Format(CultureInfo.InvariantCulture, "LOADING...{0:N0}%", fill.fillAmount * 100f);
    }

    private static Tweener<float> FillStage(Image bar, float to, float seconds) =>
        Tweens.To(() => bar.fillAmount, v => bar.fillAmount = v, to, seconds).SetEase(Ease.Linear).SetTarget(bar);

    private static void ReleaseFirstLevel()
    {
        // Without a boot root the bar stays full and only the boot timer lets the level in.
        var root = SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(r => r.name == "GameInit");
        root?.GetComponent<GameInit>()?.LoadNext();
    }
}
