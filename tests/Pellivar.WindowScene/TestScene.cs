/*
 * Builds the scene from code alone, with fixed positions, colours and sizes and no random values.
 * Build creates the sky, camera and light first, then the board and its balls, the see-through
 * objects, the particles and finally the button. AddMesh gives each solid or pane its mesh and
 * material, and AddPane and AddButton cover the flat panes and the canvas. Nothing is returned, so
 * callers reach the objects only through the engine.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;
using TextAnchor = Pellivar.Engine.UI.TextAnchor;

namespace Pellivar.WindowScene;

/// <summary>A small still scene that exercises every kind of drawing: lit balls of several shapes on a tilted board, a label, particles, a sky, a button.</summary>
public static class TestScene
{
    public static readonly Color[] BallColors =
    [
        new(0.95f, 0.25f, 0.25f), new(0.2f, 0.75f, 0.3f), new(0.25f, 0.45f, 0.95f), new(0.98f, 0.8f, 0.2f), new(0.8f, 0.3f, 0.9f),
    ];

    /// <summary>
    /// Each call creates a complete new set of objects and removes none, so a second call in the
    /// same engine would double the scene.
    /// </summary>
    public static void Build()
    {
        RenderSettings.skybox = Material.Sky(new Color(0.45f, 0.7f, 0.98f), new Color(0.95f, 0.85f, 0.75f));

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().fieldOfView = 50;
        cam.transform.position = new Vector3(0, 2.5f, -12);
        // Aiming comes after placing, since the direction depends on where the camera stands.
        cam.transform.LookAt(new Vector3(0, 0.5f, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 0.9f;
        sun.transform.rotation = Rotation.Euler(50, -30, 0);

        var board = new GameObject("Board");
        board.transform.rotation = Rotation.Euler(-20, 0, 12);
        AddMesh(board, Primitives.Shared(PrimitiveType.Cube), new Material(new Color(0.55f, 0.38f, 0.25f)));
        board.transform.localScale = new Vector3(7, 0.3f, 5);

        // The balls hang from their own object, which copies the board's tilt but not its scale;
        // under the board itself, its 7 by 0.3 by 5 scale would flatten them.
        var balls = new GameObject("Balls");
        balls.transform.rotation = board.transform.rotation;
        PrimitiveType[] shapes = [PrimitiveType.Sphere, PrimitiveType.Sphere, PrimitiveType.Sphere, PrimitiveType.Gem, PrimitiveType.StarBall, PrimitiveType.FacetedSphere];
        // One material per colour, made outside the loop, so balls of equal colour share it and a
        // change to one material shows on seven or eight balls.
        var materials = BallColors.Select(c => new Material(c)).ToArray();
        for (var i = 0; i < 36; i++)
        {
            var ball = new GameObject("Ball" + i);
            ball.transform.SetParent(balls.transform, false);
            // Nine columns by four rows: i % 9 picks the column and the whole-number division i /
            // 9 the row. Ball 10 is column 1, row 1, at x = -2.07 and z = -0.65.
            ball.transform.localPosition = new Vector3(-2.75f + i % 9 * 0.68f, 0.5f, -1.4f + i / 9 * 0.75f);
            // Every seventh ball is mirrored, which turns its triangles' winding around.
            ball.transform.localScale = new Vector3(i % 7 == 3 ? -0.6f : 0.6f, 0.6f, 0.6f);
            // Six shapes against five colours, so a pairing returns only after 30 balls. Ball 10
            // takes shape 4, the StarBall, and colour 0.
            AddMesh(ball, Primitives.Shared(shapes[i % shapes.Length]), materials[i % materials.Length]);
        }

        var glass = new GameObject("Glass");
        glass.transform.position = new Vector3(2.2f, 2.2f, -1);
        glass.transform.localScale = new Vector3(1.4f);
        AddMesh(glass, Primitives.Shared(PrimitiveType.Torus), new Material(new Color(0.3f, 0.9f, 1f, 0.5f)));

        // A pane behind the label and one in front of it: the label shows through the front one only.
        AddPane("Back pane", new Vector3(0, 3.6f, 0.6f), new Vector3(3.2f, 1.6f, 1), new Color(0.1f, 0.2f, 0.6f, 0.6f));
        AddPane("Front pane", new Vector3(0.9f, 3.3f, -0.6f), new Vector3(1.2f, 1.2f, 1), new Color(1f, 0.4f, 0.7f, 0.5f));

        var label = new GameObject("Label");
        // Depth 0 lies between the panes at 0.6 and -0.6; the camera looks from z = -12, so the
        // smaller z is nearer.
        label.transform.position = new Vector3(0, 3.6f, 0);
        var text = label.AddComponent<TextMesh>();
        text.text = "x2";
        text.characterSize = 1.4f;
        text.anchor = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 1f, 1f);

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(-2.5f, 2.5f, -1);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.burstCount = 60;
        ps.startSpeed = 2.5f;
        // Longer than the default run, where 30 frames at 1/60 s last half a second, so sparks
        // born at the start are still alive in the last frame.
        ps.startLifetime = 3f;
        ps.startSize = 0.35f;
        ps.startColor = new Color(1f, 0.9f, 0.3f);
        ps.endColor = new Color(1f, 0.3f, 0.1f, 0.2f);

        AddButton();
    }

    private static void AddButton()
    {
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var face = new GameObject("Button", rect: true);
        face.transform.SetParent(canvas.transform, false);
        // The cast relies on the object having been created with rect: true.
        var rect = (RectTransform)face.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(520, 150);
        rect.anchoredPosition = new Vector2(0, 220);
        face.AddComponent<Image>().color = new Color(0.15f, 0.65f, 0.25f);
        face.AddComponent<Button>();
        var caption = new GameObject("Text", rect: true);
        caption.transform.SetParent(face.transform, false);
        var captionRect = (RectTransform)caption.transform;
        // Anchors at opposite corners with no extra size make the caption fill the button, so the
        // centred text follows the button's size.
        captionRect.anchorMin = Vector2.Zero;
        captionRect.anchorMax = Vector2.One;
        captionRect.sizeDelta = Vector2.Zero;
        var text = caption.AddComponent<Text>();
        text.text = "PLAY";
        text.fontSize = 70;
        text.bold = true;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.White;
    }

    private static void AddPane(string name, Vector3 position, Vector3 scale, Color color)
    {
        var pane = new GameObject(name);
        pane.transform.position = position;
        pane.transform.localScale = scale;
        AddMesh(pane, Primitives.Shared(PrimitiveType.Quad), new Material(color, Shading.Unlit));
    }

    private static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
