using System.Numerics;
using Pellivar.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>Draws the live particles as soft round squares that face the camera. Main thread only.</summary>
internal sealed class ParticlePass : IDisposable
{
    private readonly RTexture _dot;

    public ParticlePass()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, RColor.White, new RColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Queues one system's particles in Raylib's batch; the caller has turned culling and depth
    /// writing off and flushes the batch.
    /// </summary>
    public void DrawSystem(ParticleSystem system, Vector3 cameraRight, Vector3 cameraUp)
    {
        foreach (ref readonly var p in system.particles)
        {
            var half = system.SizeAt(p) / 2;
            var c = system.ColorAt(p);
            var r = cameraRight * half;
            var u = cameraUp * half;
            // A flush forgets the texture, so it is set again for every square.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Corner(p.position - r + u, 0, 0);
            Corner(p.position - r - u, 0, 1);
            Corner(p.position + r - u, 1, 1);
            Corner(p.position + r + u, 1, 0);
            Rlgl.End();
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
