/*
 * Feeds faulty scene JSON to JsonSceneSource and checks the SceneFileException that comes back.
 * The theory writes its JSON into an AssetFolder, builds it through BuildAndCatch, and compares
 * the exception's properties and message with the row's expectations. BuildAndCatch wraps the
 * source in a CodeSceneSource, so that the exception is caught inside the build callback and can
 * be returned to the test. The background test takes the ordinary LoadSceneAsync route instead,
 * where the refusal can only be seen in the log and in the load that does not finish.
 */
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.Tests.Assets;

namespace Pellivar.Engine.Tests.Serialization;

/// <summary>A broken scene file is refused with the file, line, object path and field named, and builds nothing.</summary>
public sealed class SceneFileErrorTests : EngineTest
{
    private readonly AssetFolder _assets;

    /// <summary>
    /// Created in the constructor body, not in a field initializer, because C# runs initializers
    /// before the base constructor. This way the EngineTest constructor has finished before the
    /// folder exists, and Dispose undoes the two in reverse order.
    /// </summary>
    public SceneFileErrorTests() => _assets = new AssetFolder();

    public override void Dispose()
    {
        _assets.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("""{"objects": [{"name": "A", "components": [\n{"SfNope": {}}]}]}""", 2, "A", "SfNope", "no component type named \"SfNope\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {\n"nn": 1}}]}]}""", 2, "A", "SfGate.nn", "SfGate has no field \"nn\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"n":\n"three"}}]}]}""", 2, "A", "SfGate.n", "expected a whole number, found the text \"three\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"n": 2.5}}]}]}""", 1, "A", "SfGate.n", "expected a whole number")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"kind": "Times"}}]}]}""", 1, "A", "SfGate.kind", "expected one of Plus, Minus, Divide")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"speed": 1e39}}]}]}""", 1, "A", "SfGate.speed", "1e39 is out of range")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"n": 3000000000}}]}]}""", 1, "A", "SfGate.n", "does not fit in Int32")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"weight":\n-1}}]}]}""", 2, "A", "SfGate.weight", "the value is refused: weight must be positive")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"counts": [1,\n"x"]}}]}]}""", 2, "A", "SfGate.counts[1]", "expected a whole number")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"tint": "#12"}}]}]}""", 1, "A", "SfGate.tint", "expected a colour")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"range": {"max": true}}}]}]}""", 1, "A", "SfGate.range.max", "expected a number")]
    [InlineData("""{"objects": [{"name": "P", "children": [{"name": "A", "position": [1, 2]}]}]}""", 1, "P/A", "position", "expected a list of 3 numbers")]
    [InlineData("""{"objects": [{"name": "A", "colour": "red"}]}""", 1, "A", "colour", "unknown key")]
    [InlineData("""{"objects": [{"components": []}]}""", 1, null, "name", "needs a \"name\"")]
    [InlineData("""{"objects": [{"name": "A", "name": "B"}]}""", 1, null, "name", "appears twice")]
    [InlineData("""{"objects": [\n{"name": "A",\n"children": [}]}""", 3, null, null, "not valid JSON")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"target":\n{"ref": "Course/Nope"}}}]}]}""", 2, "A", "SfGate.target", "no object at \"Course/Nope\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"counter": {"ref": "A"}}}]}]}""", 1, "A", "SfGate.counter", "\"A\" has no SfCounter component")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"counter": {"ref": "A", "component": "SfGate"}}}]}]}""", 1, "A", "SfGate.counter", "SfGate is not a SfCounter")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"SfGate": {"ballTemplate": {"asset": "Templates/Nope"}}}]}]}""", 1, "A", "SfGate.ballTemplate", "Templates/Nope")]
    [InlineData("""{"objects": [{"name": "A"},\n{"template": "Templates/Nope"}]}""", 2, "Nope", "template", "no GameObject asset at \"Templates/Nope\"")]
    [InlineData("""{"objects": [{"template": "Templates/SfBall", "overrides": {"Wheel": {}}}]}""", 1, "Ball/Wheel", "overrides", "has no child \"Wheel\"")]
    [InlineData("""{"objects": [{"template": "Templates/SfBall", "overrides": {"Glow": {"SfGate": {"n": 1}}}}]}""", 1, "Ball/Glow", "SfGate", "has no SfGate")]
    public void A_broken_file_is_refused_with_a_message_that_points_at_the_problem(string json, int line, string? objectPath, string? field, string problem)
    {
        // Needed by the two override rows: the template has a child Glow without components, so
        // "Wheel" fails as a missing child and "SfGate" on Glow fails as a missing component. Its
        // root is named Ball, which is why those rows expect paths that begin with "Ball/".
        _assets.Resource("Templates/SfBall.json", """{"name": "Ball", "children": [{"name": "Glow"}]}""");
        var file = _assets.Write("Scenes/Broken.json", json.Replace("\\n", "\n"));

        var e = BuildAndCatch(new JsonSceneSource(file));

        // When the row gives no field, null is compared with null, so whatever e.Field holds is
        // ignored. A null object path, in contrast, must match exactly.
        Assert.Equal((file, line, objectPath, field), (e.File, e.Line, e.ObjectPath, field is null ? null : e.Field));
        Assert.StartsWith($"{file}:{line}:", e.Message);
        Assert.Contains(problem, e.Message);
        if (objectPath is not null) Assert.Contains($"object \"{objectPath}\"", e.Message);
        if (field is not null) Assert.Contains($"field \"{field}\"", e.Message);
        // The refusal must come before anything is built: no root object may remain in the active
        // scene, and no SfGate may have woken, not even one that stood before the fault.
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal(0, SfGate.AwakeCount);
    }

    [Fact]
    public void A_broken_file_loaded_in_the_background_is_logged_and_never_switched_to()
    {
        var file = _assets.Write("Scenes/Broken.json", """{"objects": [{"name": "A", "components": [{"SfGate": {"n": "x"}}]}]}""");
        SceneManager.DeterministicLoads = true;
        // The broken file sits at index 1 behind an empty scene, so the load has another scene to
        // switch away from.
        SceneManager.SetBuildList([new CodeSceneSource("start", _ => { }), new JsonSceneSource(file)]);

        var load = SceneManager.LoadSceneAsync(1);
        Frames(3);

        // A failed background load throws nothing here: it stays unfinished, and the log line
        // carries the file, line, object and field.
        Assert.False(load.isDone);
        Assert.Contains(LogLines.Lines, l => l.Message.Contains($"{file}:1: object \"A\", field \"SfGate.n\"", StringComparison.Ordinal));
    }

    // Runs the source as a scene load would, and hands back what it refused the file with.
    private static SceneFileException BuildAndCatch(JsonSceneSource source)
    {
        SceneFileException? caught = null;
        SceneManager.SetBuildList([new CodeSceneSource("broken", scene =>
        {
            // Prepare and Build share one try block, so a refusal from either step is caught the
            // same way.
            try { source.Build(scene, source.Prepare()); }
            catch (SceneFileException e) { caught = e; }
        })]);
        SceneManager.LoadScene(0);
        Frames(2);
        // If caught is still null after the two frames, the file was accepted or the callback did
        // not run, and the test fails here instead of on a null exception.
        return caught ?? throw new Xunit.Sdk.XunitException("the file was accepted");
    }
}
