using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Rendering;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky material, or the background colour when there is none.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keep the colour, clear only depth.</summary>
    Depth,
}

/// <summary>
/// A view of the scene from the object's position, looking along its forward (+z) axis with +y up.
/// Screen coordinates are pixels from the bottom-left corner of <see cref="Screen"/>. Main thread only.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // The screen of the engine the camera was made in, read by every conversion.
    private readonly HostDisplay _display = EngineContext.Current.Display;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>Cameras draw in increasing depth; the renderer draws the main camera.</summary>
    public float depth;

    /// <summary>The enabled camera on an object tagged "MainCamera" (the first enabled), or none.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.cameras;
            for (var i = 0; i < cams.Count; i++)
                if (cams[i].gameObject.CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => RenderWorld.cameras;

    public int pixelWidth => _display.Width;
    public int pixelHeight => _display.Height;
    public float aspect => (float)_display.Width / _display.Height;

    /// <summary>World to view space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    /// <summary>View space to clip space with depth from −1 (near) to 1 (far), row-vector convention.</summary>
    public Matrix4x4 projectionMatrix => ProjectionFor(aspect);

    public Matrix4x4 ProjectionFor(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            return new Matrix4x4(
                1f / (orthographicSize * aspectRatio), 0, 0, 0,
                0, 1f / orthographicSize, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var focal = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2);
        return new Matrix4x4(
            focal / aspectRatio, 0, 0, 0,
            0, focal, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Pixels from the bottom-left, and in z the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        int width = _display.Width, height = _display.Height;
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionFor((float)width / height));
        var w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1) / 2 * width, (clip.Y / w + 1) / 2 * height, view.Z);
    }

    /// <summary>Fractions of the screen from the bottom-left, and in z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    /// <summary>The world point under a pixel at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        int width = _display.Width, height = _display.Height;
        var aspectRatio = (float)width / height;
        var ndcX = 2 * screen.X / width - 1;
        var ndcY = 2 * screen.Y / height - 1;
        Vector3 view;
        if (orthographic)
        {
            view = new Vector3(ndcX * orthographicSize * aspectRatio, ndcY * orthographicSize, screen.Z);
        }
        else
        {
            var halfHeight = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2) * screen.Z;
            view = new Vector3(ndcX * halfHeight * aspectRatio, ndcY * halfHeight, screen.Z);
        }
        return transform.position + Vector3.Transform(view, transform.rotation);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    /// <summary>The ray from the near plane through a pixel, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = nearClipPlane });
        var direction = orthographic ? transform.forward : Vector3.Normalize(origin - transform.position);
        return new Ray(origin, direction);
    }

    internal override void EngineEnable() => RenderWorld.Add(this);

    internal override void EngineDisable() => RenderWorld.Remove(this);
}
