/*
 * Draws a picture in a fixed order: background, 3D scene, overlays. Paint reads the main camera
 * once and hands it to PaintBackground and Paint3D, which sets matrices and light, then runs the
 * opaque and transparent passes. Raylib queues its 2D draws in a batch, so the batch is flushed
 * wherever matrices or GL state are about to change. The mesh and texture caches and the three
 * shaders belong to this class and are shared with the mesh pass.
 */
using System.Numerics;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Raylib_cs;
using EngineColor = Pellivar.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>
/// Paints one complete picture into the current target (window or render texture): background,
/// the main camera's 3D view, then the overlay passes. Main thread only, with a GL context.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly LitShader _plainShader = LitShader.Plain();
    private readonly LitShader _texturedShader = LitShader.Textured();
    private readonly LitShader _leanShader = LitShader.Lean();
    private readonly MeshPass _meshPass;
    private readonly TextPass _textPass = new();
    private readonly ParticlePass _particlePass = new();
    private readonly TransparentPass _transparentPass;
    /// <summary>
    /// Overlays that have already been logged, compared by reference. A failed overlay is still
    /// called for each picture; only its repeated log entries are suppressed.
    /// </summary>
    private readonly HashSet<IOverlayPass> _failedPasses = new(ReferenceEqualityComparer.Instance);

    public FramePainter()
    {
        _meshPass = new MeshPass(_meshes, _textures, _plainShader, _texturedShader, _leanShader);
        _transparentPass = new TransparentPass(_meshPass, _textPass, _particlePass);
    }

    public List<IOverlayPass> Overlays { get; } = [];

    /// <summary>
    /// Counts the mesh pass alone; overlay draws are not included.
    /// </summary>
    public int LastDrawCalls => _meshPass.LastDrawCalls;

    public void Paint(int width, int height, int frame)
    {
        // Without a main camera the picture is black and the 3D step is skipped, but overlays
        // still draw.
        var camera = Camera.main;
        PaintBackground(camera, width, height);
        if (camera is not null) Paint3D(camera, width, height, frame);
        foreach (var pass in Overlays)
        {
            try
            {
                pass.Draw(width, height);
            }
            catch (Exception e)
            {
                // One faulty overlay must not take the frame down; report it once.
                if (_failedPasses.Add(pass)) Log.Exception(e, $"overlay {pass.GetType().Name} failed while drawing");
            }
        }
        // Pushes out what the overlays queued while the caller's target is still bound.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Paint does not call this, so the caller decides when the caches are swept.
    /// </summary>
    public void Sweep(int frame)
    {
        _meshes.Sweep(frame);
        _textures.Sweep(frame);
    }

    private static void PaintBackground(Camera? camera, int width, int height)
    {
        if (camera is null)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        var sky = RenderSettings.skybox;
        // The camera's own colour is used both when it does not ask for a skybox and when it does
        // but none is set.
        if (camera.clearFlags != CameraClearFlags.Skybox || sky is null)
        {
            Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
            return;
        }
        if (sky.shading == Shading.SkyGradient)
        {
            Raylib.ClearBackground(ToRaylib(sky.bottomColor));
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(sky.color), ToRaylib(sky.bottomColor));
        }
        else
        {
            Raylib.ClearBackground(ToRaylib(sky.color));
        }
        // The gradient is only queued until this flush; it has to reach the target under the 2D
        // matrices, before the scene is drawn over it.
        Rlgl.DrawRenderBatchActive();
    }

    private void Paint3D(Camera camera, int width, int height, int frame)
    {
        var view = camera.worldToCameraMatrix;
        // The cast keeps the aspect ratio fractional: 540 x 960 gives 0.5625, where integer
        // division would give 0.
        var projection = camera.ProjectionFor((float)width / height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib takes column-vector matrices; the engine's act on row vectors.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Front faces wind clockwise on screen, the reverse of GL's default.
        Rlgl.SetCullFace(MeshPass.CullFrontFaces);

        SetLight();
        // Opaque meshes go first so that transparent surfaces blend over finished colours and are
        // tested against their depth.
        _meshPass.DrawOpaque(frame, camera.transform.position);
        _transparentPass.Draw(camera, frame);

        // Anything still queued by the passes must be drawn before the 3D matrices, culling and
        // depth test are undone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(MeshPass.CullBackFaces);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        // Only the projection was pushed, so the model-view matrix is reset to identity instead of
        // popped; overlays would otherwise inherit the camera's view.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void SetLight()
    {
        var sun = RenderSettings.activeSun;
        var ambient = RenderSettings.ambientLight;
        // With no sun the colour is zero, leaving ambient light only. The direction still has to
        // be non-zero, because normalising a zero vector gives NaN.
        var direction = sun is null ? -Vector3.UnitY : sun.transform.forward;
        var color = sun is null ? Vector3.Zero : new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity;
        var ambientLight = new Vector3(ambient.R, ambient.G, ambient.B);
        // The mesh pass holds all three shaders, so each gets the same light; one left out would
        // keep its earlier values.
        _plainShader.SetLight(Vector3.Normalize(direction), color, ambientLight);
        _texturedShader.SetLight(Vector3.Normalize(direction), color, ambientLight);
        _leanShader.SetLight(Vector3.Normalize(direction), color, ambientLight);
    }

    public static RColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping first keeps out-of-range colours from wrapping in the byte cast: 1.2 becomes 255,
    /// and 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Needs the GL context to be alive. The mesh and transparent passes borrow what is released
    /// here, so nothing may be painted afterwards.
    /// </summary>
    public void Dispose()
    {
        _meshes.Clear();
        _textures.Clear();
        _textPass.Dispose();
        _particlePass.Dispose();
        _plainShader.Dispose();
        _texturedShader.Dispose();
        _leanShader.Dispose();
    }
}
