using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

/// <summary>
/// A level built in code: the crowd bookkeeping with its eight coloured ball templates, a HUD
/// with the labels the gates and the container write, and balls made on demand. Trigger events
/// are sent by calling the components' handlers, as the physics step would.
/// </summary>
public abstract class CrowdTest : EngineTest
{
    protected readonly GameManager Crowd;
    protected readonly InGameUI Hud;
    protected readonly CountingVibration Vibration;
    private int _ballNumber;

    protected CrowdTest(int startingBalls = 0, int target = 10)
    {
        Hud = BuildHud();
        Vibration = Hud.gameObject.AddComponent<CountingVibration>();
        Crowd = BuildCrowd(startingBalls, target);
        Frames(1);
    }

    /// <summary>A live ball, tagged and shaped like the ones the level creates.</summary>
    protected SphereCollider NewBall(string? name = null)
    {
        var ball = new GameObject(name ?? "Ball" + (++_ballNumber % 8 + 1)) { tag = BallTags.Ball };
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<Ball>();
        return ball.AddComponent<SphereCollider>();
    }

    /// <summary>Makes a component's object with the component on it, woken only after <paramref name="configure"/> has set its fields.</summary>
    protected static T Make<T>(string name, Action<T>? configure = null, Transform? parent = null) where T : MonoBehaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent);
        var component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    protected static GameObject Child(Transform parent, string name, bool rect = false)
    {
        var go = new GameObject(name, rect);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static InGameUI BuildHud()
    {
        var root = new GameObject("InGameUI", rect: true);
        root.SetActive(false);
        var header = Child(root.transform, "header", rect: true);
        var counter = Child(header.transform, "CountBG", rect: true).AddComponent<ComCount>();
        counter.count = Child(counter.transform, "count", rect: true).AddComponent<Text>();
        counter.totalCount = Child(counter.transform, "totalCount", rect: true).AddComponent<Text>();
        counter.allcount = Child(counter.transform, "allcount", rect: true).AddComponent<Text>();
        var complete = Child(root.transform, "LevelComplete", rect: true);
        complete.SetActive(false);
        var failed = Child(root.transform, "LevelFailed", rect: true);
        failed.SetActive(false);
        var rank = Child(root.transform, "Rank", rect: true);
        var hud = root.AddComponent<InGameUI>();
        hud.header = header;
        hud.levelCompletePanel = complete;
        hud.levelFailedPanel = failed;
        hud.rank = rank;
        hud.headCount = Child(header.transform, "headCount", rect: true).AddComponent<Text>();
        hud.ballScore = counter.count;
        hud.finalBalScore = counter.totalCount;
        hud.CountBG_comcount = counter;
        root.SetActive(true);
        return hud;
    }

    private static GameManager BuildCrowd(int startingBalls, int target)
    {
        var balls = new GameObject("Balls");
        for (var k = 0; k < startingBalls; k++) Child(balls.transform, "StartBall");
        return Make<GameManager>("GameManager", crowd =>
        {
            crowd.balNum = target;
            crowd.balls = balls.transform;
            crowd.ballList.Add(GameObject.CreateTemplate("Unused"));
            for (var colour = 1; colour <= 8; colour++) crowd.ballList.Add(BallTemplate("Ball" + colour));
        });
    }

    private static GameObject BallTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.tag = BallTags.Ball;
        template.AddComponent<Rigidbody>();
        template.AddComponent<SphereCollider>();
        template.AddComponent<Ball>();
        return template;
    }
}

/// <summary>Counts the short vibrations asked of the HUD object.</summary>
public sealed class CountingVibration : MonoBehaviour, IShortVibration
{
    public int Pulses { get; private set; }

    public void Vibrate() => Pulses++;
}
