/*
 * Loads level scenes from their JSON files and checks their wiring, first drawn frame, tilting
 * clearance, variety and one complete play-through with physics on. Open puts a single level in
 * the build list, loads it and runs two frames, after which the static instances of the crowd,
 * course, container and HUD belong to that level. Whatever must be in place for a level's first
 * frame, such as a stored preference or a render watcher, is therefore set up before Open is
 * called.
 */
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.Storage;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

/// <summary>Every level scene as shipped: each loads, wires its crowd, course, container and HUD, and runs.</summary>
public sealed class LevelSceneTests : EngineTest
{
    /// <summary>
    /// Numbers the cases from 1 to the count of level files, so the file numbers must have no gaps.
    /// If Level03 were missing among twelve names, the eleven files would yield cases 1 to 11, and
    /// case 3 would ask for a file that does not exist.
    /// </summary>
    public static TheoryData<int> Levels() =>
        [.. Enumerable.Range(1, Directory.GetFiles(Path.Combine(AssetRoot.Path, "Scenes"), "Level*.json").Length)];

    public LevelSceneTests() : base(physics: true)
    {
        // A fixed seed makes draws from GameRandom repeat from run to run.
        GameRandom.InitState(1);
        RenderingAssets.Register();
    }

    private static void Open(int level)
    {
        // The level is the only scene in the list, so its build index is 0 whatever its number.
        // The format pads to two digits: level 3 opens Scenes/Level03.json.
        SceneManager.SetBuildList([new JsonSceneSource($"Scenes/Level{level:00}.json")]);
        SceneManager.LoadScene(0);
        Frames(2);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelHasItsCrowdCourseContainerAndHud(int level)
    {
        Open(level);

        // A missing manager is reported together with the logged lines, since the null check alone
        // would not tell why the scene failed to wake it.
        Assert.True(GameManager.instance is not null, string.Join("\n", LogLines.Lines.Select(l => l.Message)));
        var crowd = GameManager.instance!;
        Assert.True(crowd.balNum > 0);
        Assert.Equal(crowd.balls!.childCount, crowd.count);
        // Colours use indexes 1 to 8, as in the crowd that CrowdTest builds with an unused entry
        // at 0, so nine entries are the minimum.
        Assert.True(crowd.ballList.Count >= 9);
        Assert.True(crowd.materials.Count >= 8);
        Assert.All(crowd.balls.Children, b => Assert.True(b.CompareTag(BallTags.Ball)));
        Assert.All(crowd.balls.Children, b => Assert.NotNull(b.Find("Rotator/Skin")));
        Assert.All(crowd.balls.Children, b => Assert.NotEqual(BallTags.ChainMarker, b.name));

        var container = FillTriger.instance!;
        Assert.Equal(crowd.balNum, container.n);
        Assert.Equal(FillTriger.FixedChildren, container.transform.childCount);
        Assert.True(container.GetComponent<BoxCollider>()!.isTrigger);

        var course = Player.instance!;
        Assert.True(course.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(InGameUI.instance);
        Assert.NotNull(FillStar.instance);
        Assert.NotNull(Camera.main);
        Assert.True(GameObject.FindObjectsOfType<Multiplicator>().Length >= 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(12)]
    public void TheFirstDrawnFrameOfALevelShowsItsOwnTitleCounterEmptyStarsAndGateNumbers(int level)
    {
        PlayerPrefs.SetInt(GameKeys.ContinueLevelNumber, level);
        var firstDraw = new FirstDrawnHud();
        // Registered before Open, because the two frames run there include the one it has to
        // catch.
        EngineLoop.AddSystem(firstDraw);

        Open(level);

        var target = GameManager.instance!.balNum;
        Assert.Equal($"LEVEL {level}", firstDraw.Title);
        Assert.Equal($"0/{target}", firstDraw.Counter);
        Assert.All(firstDraw.StarFills, f => Assert.True(f < 1f));
        Assert.All(firstDraw.GateLabels, l => Assert.Matches(@"\d", l));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TurnedAsFarAsItGoesTheCourseStaysAboveTheContainersRim(int level)
    {
        Open(level);
        var course = Player.instance!;
        var cup = FillTriger.instance!.transform;
        // The rim is the highest top edge of the cup's walls, each being the wall's centre plus
        // half its height: a wall centred at 2 and 1 high ends at 2.5. The half width below is
        // found the same way, as the farthest outer edge from the cup's centre.
        var rim = cup.Find("Cup")!.Children.Max(w => w.position.Y + w.lossyScale.Y / 2f);
        var halfWidth = cup.Find("Cup")!.Children.Max(w => MathF.Abs(w.position.X - cup.position.X) + w.lossyScale.X / 2f);

        foreach (var side in new[] { -1f, 1f })
        {
            // Both extremes are set directly on the transform, without running frames, so no
            // steering or physics can alter the angle being measured.
            course.transform.rotation = Rotation.Euler(0, 0, side * course.maxTilt);
            foreach (var wall in course.GetComponentsInChildren<MeshRenderer>().Select(r => r.transform))
                foreach (var corner in new[] { (-0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, -0.5f), (0.5f, 0.5f) })
                {
                    // The corners are half a unit from the wall's local centre, and TransformPoint
                    // adds its scale, rotation and position. A tilted wall is thus judged by its
                    // lowest corner and not by its centre.
                    var p = wall.TransformPoint(new System.Numerics.Vector3(corner.Item1, corner.Item2, 0));
                    // Corners beyond the cup's outer edges may hang lower, as they cannot dip into
                    // it.
                    if (MathF.Abs(p.X - cup.position.X) < halfWidth)
                        Assert.True(p.Y > rim, $"{wall.name} reaches {p.Y:0.00} at x {p.X:0.00}, below the rim at {rim:0.00}, tilted {side * course.maxTilt}°");
                }
        }
    }

    /// <summary>Takes what the HUD and the gates show at the first frame drawn with a level in it.</summary>
    private sealed class FirstDrawnHud : IEngineSystem
    {
        public int Order => SystemOrder.RunWatchers;

        public string? Title;
        public string? Counter;
        public float[] StarFills = [];
        public string[] GateLabels = [];

        public void Render()
        {
            // Returns once a title has been taken, so later frames cannot overwrite the first
            // capture. The IsAlive check passes over a HUD that has been destroyed but is still
            // referenced by the static instance.
            if (Title is not null || InGameUI.instance is not { } hud || !EngineObject.IsAlive(hud)) return;
            Title = hud.levelNumber?.text;
            Counter = hud.CountBG_comcount?.allcount?.text;
            var stars = FillStar.instance!;
            StarFills = [stars.star1!.fillAmount, stars.star2!.fillAmount, stars.star3!.fillAmount];
            GateLabels = [.. GameObject.FindObjectsOfType<Multiplicator>().Select(g => g.GetComponentInChildren<TextMesh>()!.text)];
        }
    }

    [Fact]
    public void TheLevelsGrowFromAHandfulOfBallsToCrowdsAndEachHasItsOwnTarget()
    {
        var targets = new List<int>();
        var starts = new List<int>();
        for (var level = 1; level <= 12; level++)
        {
            Open(level);
            targets.Add(GameManager.instance!.balNum);
            starts.Add(GameManager.instance.count);
        }

        // Twelve distinct values among twelve levels means that no two share a target.
        Assert.Equal(12, targets.Distinct().Count());
        Assert.True(starts[0] <= 8);
        Assert.True(starts[^1] >= 30);
    }

    [Fact]
    public void AcrossTheLevelsEveryGateAndZoneIsUsed()
    {
        var used = new HashSet<Type>();
        for (var level = 1; level <= 12; level++)
        {
            Open(level);
            // The set keeps each type once however many levels use it, so the final count reaches
            // 8 only if all eight listed types turn up somewhere. Passing true includes inactive
            // objects in the search.
            foreach (var type in new[] { typeof(Multiplicator), typeof(Division), typeof(Subtraction), typeof(ChainTrigger), typeof(DestroyBal), typeof(EndPoint), typeof(Pellivar.Game.Gameplay.Plane), typeof(CubeMoving) })
                if (SceneManager.GetActiveScene().GetRootGameObjects().Any(r => r.GetComponentsInChildren<Component>(true).Any(type.IsInstanceOfType))) used.Add(type);
        }

        Assert.Equal(8, used.Count);
    }

    [Fact]
    public void TheFirstLevelPlaysItselfToAWinWithoutTheWheel()
    {
        Open(1);

        // 1500 frames, or 25 seconds at 60 frames a second, is the time the level has to reach its
        // win.
        Frames(60 * 25);

        Assert.True(FillTriger.instance!.isFilReach);
        Assert.True(InGameUI.instance!.levelCompletePanel!.activeInHierarchy);
        Assert.Empty(GameManager.instance!.newBalList);
    }
}
