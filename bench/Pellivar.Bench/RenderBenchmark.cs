using System.Diagnostics;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop.Rendering;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Raylib_cs;
using EngineColor = Pellivar.Engine.Mathematics.Color;
using EngineMaterial = Pellivar.Engine.Rendering.Material;
using EngineMesh = Pellivar.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Pellivar.Bench;

/// <summary>
/// Milliseconds per presented frame of a crowd of balls in a 540 x 960 window, drawn by our
/// renderer (the whole engine frame: transforms, batching, lit shader, present) and by a bare
/// Raylib-cs instanced draw of the same indexed sphere with an equally simple lit shader. The two
/// alternate in rounds so that machine noise hits both; prints medians and their ratio (target at
/// most 1.15) and the managed bytes our frame allocates (target 0), for 250 to 2,000 balls in one
/// run. Needs a display: run under xvfb-run. Options: [frames per round] [rounds] [ball counts...].
/// </summary>
public sealed unsafe class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    public string Description => "250 to 2,000 lit balls: our renderer against a bare Raylib instanced draw (needs a display)";

    private static readonly EngineColor[] Palette =
    [
        new(0.95f, 0.25f, 0.25f), new(0.2f, 0.75f, 0.3f), new(0.25f, 0.45f, 0.95f), new(0.98f, 0.8f, 0.2f),
        new(0.8f, 0.3f, 0.9f), new(1f, 0.55f, 0.1f), new(0.1f, 0.85f, 0.85f), new(0.95f, 0.95f, 0.95f),
    ];

    private const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BareFragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(normal), vec3(0.4, 0.8, 0.45)), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * d), 1.0);
        }
        """;

    public void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 120;
        var rounds = args.Length > 1 ? int.Parse(args[1]) : 5;
        int[] counts = args.Length > 2 ? [.. args[2..].Select(int.Parse)] : [250, 500, 1_000, 2_000];

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("render: no display; run under xvfb-run -a -s \"-screen 0 1080x1920x24\"");
            return;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            Console.WriteLine($"render: 540 x 960, {rounds} rounds of {frames} frames, medians");
            Console.WriteLine();
            Console.WriteLine("| balls | our renderer ms | instanced draws | bare Raylib-cs ms | ratio | our managed bytes per frame |");
            Console.WriteLine("|---|---|---|---|---|---|");
            // The first crowd drawn in a fresh window pays for the driver's warm-up; an unreported pass takes it.
            MeasureCrowd(counts[0], frames, 1, report: false);
            foreach (var balls in counts) MeasureCrowd(balls, frames, rounds, report: true);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void MeasureCrowd(int balls, int frames, int rounds, bool report)
    {
        EngineLoop.Initialize(new ManualClock());
        Screen.SetSize(540, 960);
        var renderer = new RaylibRenderer();
        var bare = new BareCrowd(balls);
        try
        {
            EngineLoop.AddSystem(renderer);
            BuildScene(balls);
            // Made once, so that counting our frame's bytes does not count the benchmark's own delegate.
            Action ourFrame = () => OurFrame(renderer);
            Action bareFrame = bare.Frame;
            Measure(ourFrame, frames);
            Measure(bareFrame, frames);

            var ours = new double[rounds];
            var theirs = new double[rounds];
            for (var r = 0; r < rounds; r++)
            {
                ours[r] = Measure(ourFrame, frames);
                theirs[r] = Measure(bareFrame, frames);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            Measure(ourFrame, frames);
            var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            var o = Statistics.Median(ours);
            var t = Statistics.Median(theirs);
            if (report) Console.WriteLine($"| {balls:N0} | {o:0.00} | {renderer.LastDrawCalls} | {t:0.00} | {o / t:0.00} | {bytesPerFrame:0} |");
        }
        finally
        {
            bare.Dispose();
            renderer.Release();
            EngineLoop.Shutdown();
        }
    }

    private static void OurFrame(RaylibRenderer renderer)
    {
        EngineLoop.Step(1f / 60f);
        renderer.Present();
    }

    // A timestamp, not a Stopwatch object: the bytes of our frames are counted around this call.
    private static double Measure(Action frame, int frames)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) frame();
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds / frames;
    }

    /// <summary>The crowd as the game builds it: balls under a course object, sharing one mesh and a palette of materials.</summary>
    private static void BuildScene(int balls)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = CameraPosition;
        cam.transform.LookAt(Vector3.Zero);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(50, -30, 0);
        var course = new GameObject("Course");
        var materials = Palette.Select(c => new EngineMaterial(c)).ToArray();
        var mesh = Primitives.Shared(PrimitiveType.Sphere);
        for (var i = 0; i < balls; i++)
        {
            var ball = new GameObject("Ball");
            ball.transform.SetParent(course.transform, false);
            ball.transform.localPosition = GridPosition(i);
            ball.transform.localScale = new Vector3(0.4f);
            ball.AddComponent<MeshFilter>().sharedMesh = mesh;
            ball.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
        }
    }

    private static readonly Vector3 CameraPosition = new(0, 0, -14);

    private static Vector3 GridPosition(int i) => new((i % 25 - 12) * 0.42f, (i / 25 % 40 - 20) * 0.42f, i / 1000 * 0.42f);

    /// <summary>The same picture with Raylib-cs alone: one upload, one instanced draw per colour, its own camera.</summary>
    private sealed class BareCrowd : IDisposable
    {
        private readonly RMesh _mesh;
        private readonly Raylib_cs.Material _material;
        private readonly Matrix4x4[][] _transforms;
        private Camera3D _camera;

        public BareCrowd(int balls)
        {
            _mesh = Upload(Primitives.Sphere());
            var shader = Raylib.LoadShaderFromMemory(BareVertex, BareFragment);
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = shader;
            _transforms = Enumerable.Range(0, Palette.Length)
                .Select(c => Enumerable.Range(0, balls).Where(i => i % Palette.Length == c)
                    .Select(i => Raymath.MatrixMultiply(Raymath.MatrixScale(0.4f, 0.4f, 0.4f), Raymath.MatrixTranslate(GridPosition(i).X, GridPosition(i).Y, GridPosition(i).Z)))
                    .ToArray())
                .ToArray();
            _camera = new Camera3D(new Vector3(0, 0, -14), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(48, 77, 120, 255));
            Raylib.BeginMode3D(_camera);
            for (var c = 0; c < Palette.Length; c++)
            {
                _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new RColor((byte)(Palette[c].R * 255), (byte)(Palette[c].G * 255), (byte)(Palette[c].B * 255), (byte)255);
                Raylib.DrawMeshInstanced(_mesh, _material, _transforms[c], _transforms[c].Length);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private static RMesh Upload(EngineMesh source)
        {
            var n = source.vertexCount;
            var m = new RMesh
            {
                VertexCount = n,
                TriangleCount = source.triangles.Length / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(n * 12)),
                Normals = (float*)Raylib.MemAlloc((uint)(n * 12)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(source.triangles.Length * 2)),
            };
            for (var i = 0; i < n; i++)
            {
                // Raylib's camera shows this left-handed mesh mirrored, which also makes its clockwise
                // front faces count as front under Raylib's default culling; the crowd is symmetric.
                m.Vertices[i * 3] = source.vertices[i].X;
                m.Vertices[i * 3 + 1] = source.vertices[i].Y;
                m.Vertices[i * 3 + 2] = source.vertices[i].Z;
                m.Normals[i * 3] = source.normals[i].X;
                m.Normals[i * 3 + 1] = source.normals[i].Y;
                m.Normals[i * 3 + 2] = source.normals[i].Z;
            }
            for (var i = 0; i < source.triangles.Length; i++) m.Indices[i] = (ushort)source.triangles[i];
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        public void Dispose()
        {
            Raylib.UnloadShader(_material.Shader);
            Raylib.UnloadMesh(_mesh);
        }
    }
}
