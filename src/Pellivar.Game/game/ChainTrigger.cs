using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>Chain barrier: opens (its parent is switched off) once enough balls press into it at the same time.</summary>
public sealed class ChainTrigger : MonoBehaviour
{
    private readonly TextCache<(int, int)> _progressText = new();

    public TextMesh? finalScore;
    public TextMesh? baseScore;
    public TextMesh? allScore;

    /// <summary>Balls now inside.</summary>
    public int baseCount;

    /// <summary>Balls needed inside at once to open.</summary>
    public int finalCount;

    /// <summary>Name of the last object that entered; a leaving ball gets it back.</summary>
    public string balName = "";

    public override void Start()
    {
        if (baseScore is not null) baseScore.text = "";
        if (finalScore is not null) finalScore.text = "";
        // Every count the chain can show is formatted now, so that a ball pressing in formats nothing.
        for (var k = 0; k <= finalCount; k++) ProgressText(k);
        ShowProgress();
    }

    /// <summary>Runs every frame on the main thread.</summary>
    public override void Update() => ShowProgress();

    /// <summary>Runs in the physics step when a collider enters the barrier.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var ball = other.gameObject;
        balName = ball.name;
        if (!ball.CompareTag(BallTags.Ball) || ball.name == BallTags.ChainMarker) return;
        Log.Info("chain");
        ball.name = BallTags.ChainMarker;
        baseCount++;
        if (baseCount == finalCount) transform.parent?.gameObject.SetActive(false);
    }

    /// <summary>Runs in the physics step when a collider leaves the barrier.</summary>
    public override void OnTriggerExit(Collider other)
    {
        var ball = other.gameObject;
        if (!ball.CompareTag(BallTags.Ball) || ball.name != BallTags.ChainMarker) return;
        ball.name = balName;
        baseCount--;
    }

    private void ShowProgress()
    {
        if (allScore is not null) allScore.text = ProgressText(baseCount);
    }

    private string ProgressText(int count) => _progressText.For((count, finalCount), static k => $"{k.Item1}/{k.Item2}");
}
