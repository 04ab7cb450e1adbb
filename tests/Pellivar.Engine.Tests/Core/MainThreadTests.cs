/*
 * Runs each world-changing call on a second thread and expects an exception that names the member,
 * with the world left as it was. Mutations supplies the calls, and OnAnotherThread runs one and
 * brings its exception back to the test's thread. The second test covers what is allowed: the main
 * thread may do all it likes with a copy, and a loading thread may build a template.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;

namespace Pellivar.Engine.Tests.Core;

/// <summary>The members that change the world refuse a call from a thread other than the engine's main thread.</summary>
public sealed class MainThreadTests : EngineTest
{
    private sealed class Marker : MonoBehaviour;

    /// <summary>
    /// The text is the member the message must start with, which is not always the one called:
    /// DetachChildren is reported as Transform.SetParent and SetAsFirstSibling as
    /// Transform.SetSiblingIndex. The calls receive a child object, so those that go through
    /// transform.parent rely on the test having given it one.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> Mutations => new()
    {
        { "GameObject.SetActive", go => go.SetActive(false) },
        { "GameObject.AddComponent", go => go.AddComponent<Marker>() },
        { "Transform.position", go => go.transform.position = Vector3.One },
        { "Transform.localPosition", go => go.transform.localPosition = Vector3.One },
        { "Transform.rotation", go => go.transform.rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0) },
        { "Transform.localRotation", go => go.transform.localRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0) },
        { "Transform.localScale", go => go.transform.localScale = Vector3.One * 2 },
        { "Transform.SetParent", go => go.transform.SetParent(null) },
        { "Transform.SetParent", go => go.transform.parent!.DetachChildren() },
        { "Transform.SetSiblingIndex", go => go.transform.SetAsFirstSibling() },
        { "Object.Destroy", go => EngineObject.Destroy(go) },
        { "Object.Destroy", go => EngineObject.Destroy(go.transform.parent!.gameObject, 1f) },
        { "new GameObject", _ => _ = new GameObject("made elsewhere") },
        { "Object.Instantiate", go => EngineObject.Instantiate(go, go.transform.parent) },
        { "Object.Instantiate", go => EngineObject.Instantiate(go) },
        { "SceneManager.LoadScene", _ => SceneManager.LoadScene(0) },
        { "SceneManager.LoadSceneAsync", _ => SceneManager.LoadSceneAsync(0) },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_change_to_the_world_from_another_thread_is_refused_naming_the_member(string member, Action<GameObject> mutate)
    {
        // Gives index 0 a scene, so that the two load calls are refused for their thread and not
        // for want of a scene.
        SceneManager.SetBuildList([new CodeSceneSource("empty", _ => { })]);
        var parent = new GameObject("parent");
        var go = new GameObject("child");
        go.transform.SetParent(parent.transform);
        // Tuples compare by value, so this snapshot can be compared with a later one to show that
        // the refused call changed nothing on the child.
        var before = (go.transform.localPosition, go.activeSelf, go.Components.Count);

        var error = Assert.Throws<InvalidOperationException>(() => OnAnotherThread(() => mutate(go)));

        Assert.StartsWith(member + " must be called on the engine's main thread", error.Message);
        Assert.Equal(before, (go.transform.localPosition, go.activeSelf, go.Components.Count));
        // Destruction is carried out in a frame, so a request that was queued before the refusal
        // would only show after one has run.
        Frames(1);
        Assert.True(EngineObject.IsAlive(go) && EngineObject.IsAlive(parent));
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_same_changes_on_the_main_thread_and_a_template_built_on_a_loading_thread_are_allowed()
    {
        GameObject? template = null;
        // The same kinds of change that are refused on a live object go through here, because the
        // object is a template.
        OnAnotherThread(() =>
        {
            template = GameObject.CreateTemplate("template");
            template.transform.position = new Vector3(1, 2, 3);
            template.AddComponent<Marker>();
            template.SetActive(false);
        });

        var copy = EngineObject.Instantiate(template!);
        // The template was switched off on the loading thread, so the copy is switched on before
        // it is used.
        copy.SetActive(true);
        copy.transform.position = Vector3.Zero;
        EngineObject.Destroy(copy);
        Frames(1);

        Assert.False(EngineObject.IsAlive(copy));
        // The copy was moved to zero and destroyed, yet the template keeps its own position.
        Assert.Equal(new Vector3(1, 2, 3), template!.transform.position);
    }

    // A thread started from the test's flow sees the test's engine, as the engine's own background work does.
    private static void OnAnotherThread(Action work)
    {
        // An exception that escapes a thread ends the process, so it is caught there and thrown
        // again here once Join has returned. Assert.Throws can then see it.
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { error = e; }
        });
        thread.Start();
        thread.Join();
        if (error is not null) throw error;
    }
}
