/*
 * Checks the two singleton bases: CP_MonoSingleton, which adopts a component from the scene or
 * creates one on its own object, and CP_Singleton, which makes a plain object and logs it.
 * Instances and flags are kept per closed generic type, so the probe types do not share state, and
 * a test that needs an untouched singleton has a type to itself.
 */
using CrossPromotion.Core;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;

namespace Pellivar.Game.Tests.CrossPromotion.Core;

public sealed class SingletonTests : EngineTest
{
    public sealed class Created : CP_MonoSingleton<Created>
    {
        public Created? SeenInAwake;
        /// <summary>
        /// Reads Instance while the component is still being created. It must get this very
        /// component; a lookup that missed it would create a second one.
        /// </summary>
        public override void Awake() => SeenInAwake = Instance;
    }

    public sealed class Adopted : CP_MonoSingleton<Adopted>;

    public sealed class Replaced : CP_MonoSingleton<Replaced>;

    public sealed class Plain : CP_Singleton<Plain>
    {
        public override string ToString() => "plain probe";
    }

    [Fact]
    public void TheFirstAccessCreatesANamedObjectThatLaterAccessesReturn()
    {
        var first = Created.Instance;
        var second = Created.Instance;

        Assert.Same(first, second);
        Assert.Same(first, first.SeenInAwake);
        Assert.Equal("(singleton) Pellivar.Game.Tests.CrossPromotion.Core.SingletonTests+Created", first.gameObject.name);
        Assert.Single(GameObject.FindObjectsOfType<Created>());
    }

    [Fact]
    public void AnActiveComponentInTheSceneIsAdoptedAsItIs()
    {
        var placed = new GameObject("Placed").AddComponent<Adopted>();

        Assert.Same(placed, Adopted.Instance);
        Assert.Equal("Placed", placed.gameObject.name);
        Assert.Single(GameObject.FindObjectsOfType<Adopted>());
    }

    [Fact]
    public void ACreatedInstanceSurvivesASceneLoad()
    {
        SceneManager.SetBuildList([new CodeSceneSource("a", _ => new GameObject("A")), new CodeSceneSource("b", _ => new GameObject("B"))]);
        SceneManager.LoadScene(0);
        Frames(1);
        // Created while scene a is loaded, so loading scene b would take the object away if it
        // belonged to the scene.
        var instance = Created.Instance;

        SceneManager.LoadScene(1);
        Frames(2);

        Assert.True(EngineObject.IsAlive(instance));
        Assert.Same(instance, Created.Instance);
    }

    [Fact]
    public void AfterDestructionTheNextAccessMakesANewInstanceAndTheFlagStays()
    {
        var first = Replaced.Instance;
        Assert.False(Replaced.IsDestroy());

        EngineObject.Destroy(first.gameObject);
        Frames(1);

        Assert.True(Replaced.IsDestroy());
        var second = Replaced.Instance;
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second));
        // The flag stays true beside a living second instance, so it tells that one was destroyed
        // at some time, not that none exists now.
        Assert.True(Replaced.IsDestroy());
    }

    [Fact]
    public void APlainSingletonIsMadeOnceAndSaysSoOnce()
    {
        // The creation line is written once, so another test that used Plain first could leave
        // this one without a line to find.
        var first = Plain.Instance;
        var second = Plain.Instance;

        Assert.Same(first, second);
        var line = Assert.Single(LogLines.Lines, l => l.Message.StartsWith("New Instance:", StringComparison.Ordinal)).Message;
        Assert.Equal("New Instance:plain probe Hash :" + first.GetHashCode(), line);
    }
}
