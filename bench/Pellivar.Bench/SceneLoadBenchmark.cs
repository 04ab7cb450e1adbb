/*
 * Writes a template and a scene file into a temporary folder, then reads and builds that scene
 * once per run, timing the two halves apart. Run calls Prepare on the JSON source itself, then
 * wraps the matching Build in a code scene, so that the load goes through SceneManager while the
 * timer encloses the build alone. The engine and the asset root must be set up before the first
 * Prepare. The two component types exist to receive the values that WriteAssets puts in the JSON.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.Timing;

namespace Pellivar.Bench;

/// <summary>
/// Reading and building a scene file: a crowd of template instances placed by a repeat, each
/// with an override, plus plain objects holding references. Prints milliseconds for the read
/// (the background part) and the build (the main-thread part), and objects per millisecond.
/// Options: [instances] [runs].
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    public string Name => "sceneload";

    public string Description => "read and build a scene file with 1,000 template instances";

    /// <summary>
    /// WriteAssets uses this type's name and its field names as JSON keys, so a rename here must be
    /// made there too. The template gives bounce 0.3 in place of 0.5 and points skin at a
    /// grandchild; the scene's override supplies colour and spin.
    /// </summary>
    public sealed class BenchBall : MonoBehaviour
    {
        public int colour;
        public float bounce = 0.5f;
        public Vector3 spin;
        public Transform? skin;
    }

    /// <summary>
    /// Also named by key in WriteAssets. Each gate gets two object references and one asset
    /// reference, so the build has links to resolve as well as plain values.
    /// </summary>
    public sealed class BenchGate : MonoBehaviour
    {
        public int n = 2;
        public List<Transform> watched = [];
        public GameObject? template;
    }

    public void Run(string[] args)
    {
        var instances = args.Length > 0 ? int.Parse(args[0]) : 1_000;
        var runs = args.Length > 1 ? int.Parse(args[1]) : 20;
        var folder = Path.Combine(Path.GetTempPath(), "pellivar-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var scene = WriteAssets(folder, instances);
            EngineLoop.Initialize(new ManualClock());
            AssetRoot.Set(folder);
            var source = new JsonSceneSource(scene);
            SceneManager.SetBuildList([source]);

            var read = new double[runs];
            var build = new double[runs];
            var objects = 0;
            for (var r = 0; r < runs; r++)
            {
                var started = Stopwatch.GetTimestamp();
                var prepared = source.Prepare();
                read[r] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // The lambda captures r and prepared, and r is one variable shared by the whole
                // loop, so the build has to run before the loop moves on. The load and the step
                // below come before that.
                SceneManager.SetBuildList([new CodeSceneSource("bench", s =>
                {
                    var t = Stopwatch.GetTimestamp();
                    source.Build(s, prepared);
                    build[r] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                })]);
                SceneManager.LoadScene(0);
                EngineLoop.Step(1f / 60f);
                // Overwritten on each run, so the printed rate uses the object count of the last
                // one.
                objects = SceneManager.GetActiveScene().GetRootGameObjects().Sum(CountTree);
            }
            Array.Sort(read);
            Array.Sort(build);
            // Sorting puts the best time at index 0 and the median at runs / 2, which for 20 runs
            // is index 10, the upper of the two middle values.
            Console.WriteLine($"sceneload: {instances} template instances, {objects} objects in all, {runs} runs (the first includes the template load)");
            Console.WriteLine($"  read (any thread):  median {read[runs / 2]:0.00} ms, best {read[0]:0.00} ms");
            Console.WriteLine($"  build (main thread): median {build[runs / 2]:0.00} ms, best {build[0]:0.00} ms, {objects / build[runs / 2]:0} objects per ms");
        }
        finally
        {
            EngineLoop.Shutdown();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Counts the object itself and its whole subtree. For 1,000 instances the file describes 4
    /// objects per ball, 50 gates and the 2 parents, 4,052 in all.
    /// </summary>
    private static int CountTree(GameObject go) => 1 + go.transform.Children.Sum(c => CountTree(c.gameObject));

    private static string WriteAssets(string folder, int instances)
    {
        Directory.CreateDirectory(Path.Combine(folder, "Resources", "Templates"));
        File.WriteAllText(Path.Combine(folder, "Resources", "Templates", "BenchBall.json"), """
            {"name": "Ball", "scale": [0.4, 0.4, 0.4], "components": [{"BenchBall": {"bounce": 0.3, "skin": {"ref": "Ball/Rotator/Skin"}}}],
             "children": [{"name": "Rotator", "children": [{"name": "Skin"}, {"name": "Shadow", "active": false}]}]}
            """);
        var gates = new StringBuilder();
        for (var i = 0; i < 50; i++)
        {
            if (i > 0) gates.Append(",\n");
            // Gate 7, for example, stands at [2, 1, 0] with n = 7 % 4 + 2 = 5. The second
            // reference follows the instances option, so it names the highest-numbered ball.
            gates.Append("{\"name\": \"Gate" + i + "\", \"position\": [" + i % 5 + ", " + i / 5 + ", 0], \"components\": [{\"BenchGate\": {\"n\": " + (i % 4 + 2)
                + ", \"template\": {\"asset\": \"Templates/BenchBall\"}, \"watched\": [{\"ref\": \"Crowd/Ball (1)\"}, {\"ref\": \"Crowd/Ball (" + instances + ")\"}]}}]}");
        }
        var path = Path.Combine(folder, "Scenes", "Bench.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Placeholders are replaced instead of interpolated because the JSON is full of braces.
        // The count is written in the invariant culture to stay valid JSON.
        File.WriteAllText(path, """
            {"objects": [
              {"name": "Crowd", "children": [
                {"template": "Templates/BenchBall", "position": [-2, 0, 0], "overrides": {"": {"BenchBall": {"colour": 3, "spin": [0, 0, 90]}}},
                 "repeat": {"count": INSTANCES, "columns": 20, "rows": 10, "spacing": [0.45, 0.45, 0.45]}}
              ]},
              {"name": "Course", "children": [
            GATES
              ]}
            ]}
            """.Replace("INSTANCES", instances.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("GATES", gates.ToString()));
        return path;
    }
}
