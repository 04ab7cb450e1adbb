using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The crowd bookkeeping of a level: the target, the head count, the balls in flight and the
/// ball templates and skins. One per level scene.
/// </summary>
public sealed class GameManager : MonoBehaviour
{
    private static readonly EngineLocal<GameManager?> Live = new();
    public static GameManager? instance { get => Live.Value; set => Live.Value = value; }

    /// <summary>The level's target number of balls in the container.</summary>
    public int balNum;

    /// <summary>Parent of the level's starting balls.</summary>
    public Transform? balls;

    /// <summary>Ball templates: 1 to 8 the coloured variants, s + 1 the template of skin s for s of 9 and more.</summary>
    public List<GameObject> ballList = [];

    /// <summary>Balls created by multiplier gates that have not yet arrived, been swallowed or been lost.</summary>
    public List<GameObject> newBalList = [];

    /// <summary>The head count shown on the HUD.</summary>
    public int count;

    /// <summary>
    /// Gate balls made ahead when the level starts and kept switched off, spread over the
    /// templates the gates draw from, so that a level that grows a big crowd does not copy
    /// templates while it plays. 0 makes none.
    /// </summary>
    public int prewarmBalls;

    public List<Mesh> skinsMesh = [];
    public List<Material> materials = [];
    public List<Material> materials_init = [];
    public bool startCheckLevelAD;
    public float checkTimer;

    /// <summary>
    /// A ball in flight that falls below this height has left the course for good and is no longer
    /// waited for. Set per level, under the container.
    /// </summary>
    public float lostBelowY = -30f;

    /// <summary>
    /// A ball in flight farther than this from the level's manager (sideways or upwards, thrown off
    /// the course) has left the course for good too.
    /// </summary>
    public float lostBeyondDistance = 60f;

    /// <summary>
    /// Most balls the gates of one level ever make; more would only fill the memory (a level file
    /// asking a gate for 100,000 balls). Far above the biggest crowd of any level.
    /// </summary>
    public const int MaxCreatedBalls = 5_000;

    private readonly BallPool _pool = new(MaxCreatedBalls);
    private bool _capWarned;
    private int _crowdRoom;

    /// <summary>The gates' balls, in play and kept for another life.</summary>
    public BallPool Pool => _pool;

    /// <summary>
    /// A new ball for a multiplier gate, from <paramref name="template"/> at <paramref name="at"/>:
    /// a kept one when there is one. None, with one warning per level, once the level has made
    /// <see cref="MaxCreatedBalls"/>.
    /// </summary>
    public GameObject? CreateBall(GameObject template, int skin, System.Numerics.Vector3 at)
    {
        var ball = _pool.Take(template, skin, at);
        if (ball is null && !_capWarned)
        {
            _capWarned = true;
            Log.Warning($"the gates of this level have made {MaxCreatedBalls:N0} balls, the most a level may make; they make no more");
        }
        return ball;
    }

    /// <summary>A gate made <paramref name="ball"/>: it joins the head count and is in flight until it arrives, is swallowed or is lost.</summary>
    public void BallCreated(GameObject ball)
    {
        count++;
        newBalList.Add(ball);
        if (count > _crowdRoom) MakeRoomForCrowd();
    }

    // The crowd checks size their buffers here, doubling, rather than in a later frame that makes no ball.
    private void MakeRoomForCrowd()
    {
        _crowdRoom = Math.Max(count, _crowdRoom * 2);
        FillTriger.instance?.ReserveForCrowd(_crowdRoom);
    }

    /// <summary>
    /// A gate took <paramref name="ball"/> out of play for good: it leaves the head count and the
    /// flight; a gate's ball is kept for another life, any other is destroyed.
    /// </summary>
    public void BallSwallowed(GameObject ball)
    {
        count--;
        if (!_pool.Return(ball)) Destroy(ball);
        newBalList.Remove(ball);
    }

    /// <summary>A kill zone switched <paramref name="ball"/> off: it is no longer waited for; the head count keeps it.</summary>
    public void BallLost(GameObject ball) => newBalList.Remove(ball);

    /// <summary>The container took <paramref name="ball"/>: it is no longer in flight.</summary>
    public void BallArrived(GameObject ball) => newBalList.Remove(ball);

    /// <summary>True when a ball is out of the course for good: below it, or thrown far off.</summary>
    public bool HasLeftCourse(Transform ball) => HasLeftCourse(ball.position, transform.position);

    // The manager's position is read once by the walks over a crowd, not once per ball.
    private bool HasLeftCourse(System.Numerics.Vector3 ball, System.Numerics.Vector3 manager) =>
        ball.Y < lostBelowY || System.Numerics.Vector3.Distance(ball, manager) > lostBeyondDistance;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    public override void Start()
    {
        Application.targetFrameRate = 60;
        count = balls?.childCount ?? 0;
        ChangeSkin();
        Prewarm();
    }

    // Made ahead at the level's start: the gates' labels and the table of their texts, and balls. The gates
    // draw one of the coloured templates at random, or the worn skin's own.
    private void Prewarm()
    {
        FloatingChange.Prepare(GameObject.FindObjectsOfType<GateFeedback>().Length);
        if (prewarmBalls <= 0) return;
        var skin = SkinCatalog.Selected;
        if (SkinCatalog.WearsOwnMaterial(skin))
        {
            var own = SkinCatalog.OwnIndex(skin);
            if (own < ballList.Count) _pool.Warm(ballList[own], skin, prewarmBalls);
            return;
        }
        const int Colours = SkinCatalog.GateColours;
        if (ballList.Count <= Colours) return;
        for (var t = 1; t <= Colours; t++) _pool.Warm(ballList[t], skin, (prewarmBalls + Colours - 1) / Colours);
    }

    /// <summary>Runs every frame on the main thread.</summary>
    public override void Update()
    {
        if (Input.GetMouseButtonDown(0) && transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
        InGameUI.instance?.ShowHeadCount(count);
        ForgetLostBalls();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Applies the stored skin to the starting balls, then to the container's decorative balls.</summary>
    public void ChangeSkin()
    {
        if (balls is not null)
        {
            var skin = SkinCatalog.Selected;
            foreach (var ball in balls.Children) ApplySkin(ball, skin);
        }
        FillTriger.instance?.ChangeSkin();
    }

    private void ApplySkin(Transform ball, int skin)
    {
        var plain = ball.Find("Rotator/Skin");
        var skins = ball.Find("Rotator/Skins");
        plain?.gameObject.SetActive(skin == SkinCatalog.DefaultSkin);
        if (skins is null) return;
        var wornBody = SkinCatalog.BodyIndex(skin);
        for (var k = 0; k < skins.childCount; k++)
        {
            var body = skins.GetChild(k).gameObject;
            var worn = k == wornBody;
            body.SetActive(worn);
            if (!worn) continue;
            var renderer = body.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.sharedMaterial = materials[SkinCatalog.MaterialIndex(skin)];
        }
    }

    /// <summary>
    /// True when no ball is left that could still reach <paramref name="container"/>: each one is
    /// switched off, has fallen below the course or is already inside. Walks the scene; main thread.
    /// </summary>
    public bool NoBallLeftOutside(Transform container)
    {
        // The balls live in the level's scene, beside this manager; walked in place, asked twice a second.
        if (gameObject.Scene is not { } scene) return true;
        var manager = transform.position;
        for (var i = 0; i < scene.rootCount; i++)
            if (HasBallOutside(scene.GetRoot(i).transform, container, manager)) return false;
        return true;
    }

    private bool HasBallOutside(Transform at, Transform container, System.Numerics.Vector3 manager)
    {
        if (!MayHoldBallsInPlay(at, container)) return false;
        if (at.gameObject.CompareTag(BallTags.Ball)) return !HasLeftCourse(at.position, manager);
        var children = at.Children;
        for (var i = 0; i < children.Count; i++)
            if (HasBallOutside(children[i], container, manager)) return true;
        return false;
    }

    // Nothing in the container or under a switched-off object is in play: the pool's waiting balls
    // are passed over whole. A ball's own parts hold no balls either, so the walk stops at a ball.
    // The walks go down from the scene's roots through switched-on objects only, so an object's own
    // switch tells whether it is on in the hierarchy, without a climb to the root for each.
    private static bool MayHoldBallsInPlay(Transform at, Transform container) =>
        at != container && IsAlive(at.gameObject) && at.gameObject.activeSelf;

    /// <summary>
    /// Fills <paramref name="into"/> with every ball that could still reach <paramref name="container"/>
    /// and its position in the frame of <paramref name="course"/> (world positions without one).
    /// Walks the level's scene in place; main thread.
    /// </summary>
    public void CollectBallsInPlay(Transform container, Transform? course, List<(GameObject Ball, System.Numerics.Vector3 Position)> into)
    {
        into.Clear();
        if (gameObject.Scene is not { } scene) return;
        var manager = transform.position;
        for (var i = 0; i < scene.rootCount; i++) CollectBallsInPlay(scene.GetRoot(i).transform, container, course, manager, into);
    }

    private void CollectBallsInPlay(Transform at, Transform container, Transform? course, System.Numerics.Vector3 manager, List<(GameObject Ball, System.Numerics.Vector3 Position)> into)
    {
        if (!MayHoldBallsInPlay(at, container)) return;
        var go = at.gameObject;
        if (go.CompareTag(BallTags.Ball))
        {
            var position = at.position;
            if (HasLeftCourse(position, manager)) return;
            into.Add((go, course is null ? position : course.InverseTransformPoint(position)));
            return;
        }
        var children = at.Children;
        for (var i = 0; i < children.Count; i++) CollectBallsInPlay(children[i], container, course, manager, into);
    }

    /// <summary>
    /// Balls in flight looked at each frame for having left the course. A crowd of thousands is
    /// looked over in a few frames, far less than a lost ball falls, for a fraction of the cost.
    /// </summary>
    public const int LostChecksPerFrame = 256;

    // Walks the flight downwards from where the last frame stopped, so removing a ball moves none still to look at.
    private int _lostCursor;

    // A ball that fell off the course would hold the container's decision back forever.
    private void ForgetLostBalls()
    {
        var checks = Math.Min(LostChecksPerFrame, newBalList.Count);
        if (checks == 0) return;
        var manager = transform.position;
        for (var c = 0; c < checks; c++)
        {
            if (_lostCursor <= 0 || _lostCursor > newBalList.Count) _lostCursor = newBalList.Count;
            var k = --_lostCursor;
            var ball = newBalList[k];
            if (IsAlive(ball) && HasLeftCourse(ball.transform.position, manager)) newBalList.RemoveAt(k);
        }
    }
}
