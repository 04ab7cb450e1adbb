/*
 * Builds the still scene that stands behind the adverts and overlays in the window runs. Build is
 * called once from a run's host setup, before the script component is created, and puts up sky,
 * camera, light, a tilted board, balls and a HUD title. AddMesh gives the board and balls their
 * shape and colour; no physics component is added here, so the balls stay where they are placed.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.AdsWindowScene;

/// <summary>A small still game scene for the adverts to cover: a course with balls and a HUD title.</summary>
internal static class GameBackdrop
{
    public static void Build()
    {
        RenderSettings.skybox = Material.Sky(new Color(0.45f, 0.7f, 0.98f), new Color(0.95f, 0.85f, 0.75f));
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().fieldOfView = 50;
        cam.transform.position = new Vector3(0, 2.5f, -12);
        cam.transform.LookAt(new Vector3(0, 0.5f, 0));
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotation.Euler(50, -30, 0);

        var board = new GameObject("Course");
        board.transform.rotation = Rotation.Euler(-20, 0, 10);
        board.transform.localScale = new Vector3(7, 0.3f, 5);
        AddMesh(board, PrimitiveType.Cube, new Color(0.55f, 0.38f, 0.25f));
        for (var i = 0; i < 18; i++)
        {
            var ball = new GameObject("Ball" + i);
            // Six balls to a row: i % 6 is the column and i / 6, an integer division, the row,
            // each row higher and further from the camera. Ball 7 is column 1, row 1, at (-1.55,
            // 1.0, -0.4).
            ball.transform.position = new Vector3(-2.6f + i % 6 * 1.05f, 0.6f + i / 6 * 0.4f, -1.2f + i / 6 * 0.8f);
            ball.transform.localScale = new Vector3(0.7f);
            AddMesh(ball, PrimitiveType.Sphere, i % 2 == 0 ? new Color(0.95f, 0.25f, 0.25f) : new Color(0.25f, 0.45f, 0.95f));
        }

        var hud = new GameObject("InGameUI", rect: true);
        hud.AddComponent<Canvas>();
        var title = new GameObject("levelNumber", rect: true);
        title.transform.SetParent(hud.transform, false);
        var rect = (RectTransform)title.transform;
        // With both anchors on the one point at top centre, sizeDelta is the title's full size,
        // and the -200 below lowers it from the top edge.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(800, 160);
        rect.anchoredPosition = new Vector2(0, -200);
        var text = title.AddComponent<Text>();
        text.text = "LEVEL 1";
        text.fontSize = 96;
        text.bold = true;
        text.alignment = Pellivar.Engine.UI.TextAnchor.MiddleCenter;
    }

    private static void AddMesh(GameObject go, PrimitiveType shape, Color color)
    {
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Shared(shape);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color);
    }
}
