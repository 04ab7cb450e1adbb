/*
 * Loads valid scene files and checks the objects, component fields and references they produce.
 * Each test writes its scene, and any templates it needs, into an AssetFolder, loads it by path,
 * runs a few frames and then looks the objects up by name. The first test loads in the background,
 * while the others share the LoadScene helper. The components are SfGate and SfCounter, whose
 * awoke flag and cross references show whether an object woke and which copy a reference ended up
 * in.
 */
using System.Numerics;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.Tests.Assets;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.Serialization;

public sealed class SceneFileTests : EngineTest
{
    private readonly AssetFolder _assets;

    /// <summary>
    /// The constructor body runs after the EngineTest constructor, whereas a field initializer
    /// would run before it.
    /// </summary>
    public SceneFileTests() => _assets = new AssetFolder();

    public override void Dispose()
    {
        _assets.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Skin's reference names the template's own root, "Ball". In an instance it has to lead to
    /// that instance's root, even when the instance carries another name.
    /// </summary>
    private const string Ball = """
        {"name": "Ball", "components": [{"SfCounter": {"value": 1}}],
         "children": [
           {"name": "Skin", "components": [{"SfGate": {"n": 1, "target": {"ref": "Ball"}}}]},
           {"name": "Glow"}
         ]}
        """;

    [Fact]
    public void A_scene_loaded_in_the_background_has_its_values_and_references_set_before_it_wakes()
    {
        // The references point both ways through the file. Gate1 names Gate2, Container and
        // HUD/Count, which come after it, while Count names Gate1, which comes before it, so
        // references can only be resolved once the objects they name exist. "secret" sets a
        // private field marked SerializeField, "weight" goes through a property setter, and
        // "range" gives only max.
        _assets.Write("Scenes/Level.json", """
            {"objects": [
              {"name": "Course", "tag": "Course", "rotation": [0, 0, 30], "children": [
                {"name": "Gate1", "position": [1, 2, 3], "scale": [2, 2, 2], "components": [
                  {"SfGate": {"n": 3, "speed": 1.5, "label": "x3", "kind": "Divide", "offset": [0.5, 0, -1],
                              "turn": [0, 90, 0], "tint": "#336699", "weight": 2.5, "counts": [1, 2, 3], "steps": [4], "secret": 7,
                              "target": {"ref": "Course/Gate2"}, "anchor": {"ref": "Container"},
                              "counter": {"ref": "HUD/Count"}, "stops": [{"ref": "Course"}, {"ref": "Course/Gate2"}],
                              "range": {"max": 5}}}
                ]},
                {"name": "Gate2", "active": false, "components": [{"SfGate": {"n": 2, "enabled": false}}]}
              ]},
              {"name": "Container"},
              {"name": "HUD", "rect": {"sizeDelta": [1080, 1920]}, "children": [
                {"name": "Count", "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "anchoredPosition": [40, -40]},
                 "components": [{"SfCounter": {"owner": {"ref": "Course/Gate1"}}}]}
              ]}
            ]}
            """);
        SceneManager.DeterministicLoads = true;
        SceneManager.SetBuildList([new JsonSceneSource("Scenes/Level.json")]);

        var load = SceneManager.LoadSceneAsync(0);
        Frames(2);

        Assert.True(load.isDone);
        var gate1 = GameObject.Find("Course/Gate1")!.GetComponent<SfGate>()!;
        // Gate2 is inactive, so it is reached through its parent's transform and not by a path
        // given to GameObject.Find.
        var gate2 = GameObject.Find("Course")!.transform.Find("Gate2")!.gameObject;
        var count = GameObject.Find("HUD/Count")!;
        Assert.Equal("Course", gate1.transform.parent!.tag);
        // The angle is stored as a rotation and converted back to degrees, so it is compared to
        // three decimals and not exactly.
        Assert.Equal(30f, gate1.transform.parent.eulerAngles.Z, 3);
        Assert.Equal(new Vector3(1, 2, 3), gate1.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), gate1.transform.localScale);
        Assert.Equal((3, 1.5f, "x3", SfKind.Divide, 7), (gate1.n, gate1.speed, gate1.label, gate1.kind, gate1.Secret));
        Assert.Equal(new Vector3(0.5f, 0, -1), gate1.offset);
        Assert.Equal(2.5f, gate1.weight);
        Assert.Equal(90f, Rotation.ToEuler(gate1.turn).Y, 3);
        Assert.Equal(Color.FromHex("#336699"), gate1.tint);
        Assert.Equal([1, 2, 3], gate1.counts);
        Assert.Equal([4], gate1.steps);
        // The file leaves min out, so it keeps the 0 that SfRange starts with, while max changes
        // from 1 to 5.
        Assert.Equal((0f, 5f), (gate1.range.min, gate1.range.max));
        Assert.Same(gate2, gate1.target);
        Assert.Same(GameObject.Find("Container")!.transform, gate1.anchor);
        Assert.Same(count.GetComponent<SfCounter>(), gate1.counter);
        // The list keeps the order of the file: first Course, which is Gate1's parent, then Gate2.
        Assert.Equal([gate1.transform.parent, gate2.transform], gate1.stops);
        Assert.Same(gate1, count.GetComponent<SfCounter>()!.owner);
        var rect = Assert.IsType<RectTransform>(count.transform);
        Assert.Equal((new Vector2(0, 1), new Vector2(40, -40)), (rect.anchorMin, rect.anchoredPosition));
        Assert.Equal(new Vector2(1080, 1920), ((RectTransform)count.transform.parent!).sizeDelta);
        // A "rect" key is what gives Count and HUD a RectTransform; Gate1 has only position and
        // scale and keeps a plain Transform.
        Assert.IsNotType<RectTransform>(gate1.transform);
        Assert.True(gate1.awoke);
        Assert.False(gate2.activeSelf);
        // Awake does not run on a component whose object is inactive, although its fields have
        // been set.
        Assert.False(gate2.GetComponent<SfGate>()!.awoke);
        Assert.False(gate2.GetComponent<SfGate>()!.enabled);
    }

    [Fact]
    public void Template_instances_take_overrides_and_keep_their_inner_references_inside_the_copy()
    {
        _assets.Resource("Templates/SfBall.json", Ball);
        // A template built on another template: it renames the root and overrides only Skin's
        // label, so Skin's n must still come from SfBall.
        _assets.Resource("Templates/SfGoldBall.json", """
            {"template": "Templates/SfBall", "name": "GoldBall", "overrides": {"Skin": {"SfGate": {"label": "gold"}}}}
            """);
        // Override keys are child paths relative to the instance, and the empty key addresses the
        // instance's root. That is how Hero's own SfCounter gets 9 while Skin and Glow are changed
        // below it.
        _assets.Write("Scenes/Level.json", """
            {"objects": [
              {"template": "Templates/SfBall", "name": "Hero", "position": [0, 5, 0], "overrides": {
                "": {"SfCounter": {"value": 9}},
                "Skin": {"SfGate": {"n": 4}},
                "Glow": {"active": false}
              }},
              {"template": "Templates/SfGoldBall", "position": [0, 6, 0]},
              {"name": "Spawner", "components": [{"SfGate": {"ballTemplate": {"asset": "Templates/SfBall"}, "target": {"ref": "Hero/Skin"}}}]}
            ]}
            """);

        LoadScene("Scenes/Level.json");

        var hero = GameObject.Find("Hero")!;
        var heroSkin = hero.transform.Find("Skin")!.GetComponent<SfGate>()!;
        Assert.Equal(new Vector3(0, 5, 0), hero.transform.position);
        Assert.Equal(9, hero.GetComponent<SfCounter>()!.value);
        Assert.Equal(4, heroSkin.n);
        // The template says "Ball" but this copy is called Hero; the reference must follow the
        // copy's root, not look for an object of that name in the scene.
        Assert.Same(hero, heroSkin.target);
        Assert.True(heroSkin.awoke);
        Assert.False(hero.transform.Find("Glow")!.gameObject.activeSelf);

        var gold = GameObject.Find("GoldBall")!;
        // The label comes from the gold template's override, and n is still the 1 set in SfBall,
        // so overriding one field leaves its neighbours alone.
        Assert.Equal(("gold", 1), (gold.transform.Find("Skin")!.GetComponent<SfGate>()!.label, gold.transform.Find("Skin")!.GetComponent<SfGate>()!.n));
        Assert.Same(gold, gold.transform.Find("Skin")!.GetComponent<SfGate>()!.target);

        var template = Resources.Load<GameObject>("Templates/SfBall")!;
        var spawner = GameObject.Find("Spawner")!.GetComponent<SfGate>()!;
        // An "asset" reference hands over the loaded template itself, the same object that
        // Resources.Load returns, and not a new instance.
        Assert.Same(template, spawner.ballTemplate);
        Assert.Same(heroSkin.gameObject, spawner.target);
        Assert.Null(template.Scene);
        // Overrides must land on the copies only. Hero was given 9, 4 and an inactive Glow, yet
        // the template still holds 1, 1 and an active Glow.
        Assert.Equal((1, 1, true), (template.GetComponent<SfCounter>()!.value, template.transform.Find("Skin")!.GetComponent<SfGate>()!.n, template.transform.Find("Glow")!.gameObject.activeSelf));
        Assert.Same(template, template.transform.Find("Skin")!.GetComponent<SfGate>()!.target);
        // The template belongs to no scene, so its components do not wake, unlike those of the
        // copies.
        Assert.False(template.transform.Find("Skin")!.GetComponent<SfGate>()!.awoke);
    }

    [Fact]
    public void A_repeat_places_copies_on_a_grid_with_numbered_names()
    {
        _assets.Resource("Templates/SfBall.json", Ball);
        // A repeat fills a row along x first, then moves on along y, and with "rows" given starts
        // a new layer along z when a layer is full. The object's own position is where the first
        // copy goes.
        _assets.Write("Scenes/Level.json", """
            {"objects": [
              {"name": "Balls", "children": [
                {"template": "Templates/SfBall", "position": [1, 0, 0], "repeat": {"count": 30, "columns": 6, "spacing": [0.5, 0.4, 0]}}
              ]},
              {"name": "Stack", "children": [
                {"name": "Crate", "repeat": {"count": 5, "columns": 2, "rows": 2, "spacing": [1, 1, 1]}}
              ]},
              {"name": "Watcher", "components": [{"SfGate": {"target": {"ref": "Balls/Ball (30)"}}}]}
            ]}
            """);

        LoadScene("Scenes/Level.json");

        var balls = GameObject.Find("Balls")!.transform;
        Assert.Equal(30, balls.childCount);
        // Numbering starts at 1, so the child at index i is named "Ball (i + 1)".
        Assert.Equal(Enumerable.Range(1, 30).Select(i => $"Ball ({i})"), balls.Children.Select(c => c.gameObject.name));
        Assert.Equal(new Vector3(1, 0, 0), balls.GetChild(0).localPosition);
        Assert.Equal(new Vector3(1, 0.4f, 0), balls.GetChild(6).localPosition);
        // Index 29 with 6 columns is column 29 % 6 = 5 and row 29 / 6 = 4, which gives x = 1 + 5 *
        // 0.5 = 3.5 and y = 4 * 0.4 = 1.6.
        Assert.Equal(new Vector3(1 + 5 * 0.5f, 4 * 0.4f, 0), balls.GetChild(29).localPosition);
        // References see the numbered names, so the last copy can be named from elsewhere in the
        // file.
        Assert.Same(balls.GetChild(29).gameObject, GameObject.Find("Watcher")!.GetComponent<SfGate>()!.target);
        Assert.Equal(30, balls.Children.Count(b => b.Find("Skin")!.GetComponent<SfGate>()!.awoke));
        var crates = GameObject.Find("Stack")!.transform.Children.Select(c => c.localPosition).ToArray();
        // Two columns and two rows make layers of four, so the fifth crate, index 4, starts the
        // next layer at z = 1.
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 0, 1)], crates);
    }

    /// <summary>
    /// Loads the file as the only scene of the build list, without the background route. The frames
    /// let the load finish before the test looks objects up.
    /// </summary>
    private static void LoadScene(string path)
    {
        SceneManager.SetBuildList([new JsonSceneSource(path)]);
        SceneManager.LoadScene(0);
        Frames(2);
    }
}
