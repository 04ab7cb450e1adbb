using System.Numerics;
using Pellivar.Engine.Rendering;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>
/// Draws everything see-through after the opaque meshes: blended meshes, 3D labels and particles,
/// sorted together farthest first (lower render queues first), without writing depth, so a label
/// in front of a glass pane is not covered by it. Main thread only.
/// </summary>
internal sealed class TransparentPass(MeshPass meshes, TextPass labels, ParticlePass particles)
{
    private enum Kind { Mesh, Label, Particles }

    private readonly record struct Item(float DistanceSquared, int Queue, int Order, Kind Kind, int Index);

    private readonly List<Item> _items = [];

    public void Draw(Camera camera, int frame)
    {
        var texts = RenderWorld.textMeshes;
        var systems = RenderWorld.particleSystems;
        Collect(camera.transform.position, texts, systems);
        if (_items.Count == 0) return;
        _items.Sort(static (a, b) =>
            a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
            : a.DistanceSquared != b.DistanceSquared ? b.DistanceSquared.CompareTo(a.DistanceSquared)
            : a.Order.CompareTo(b.Order));

        var right = camera.transform.right;
        var up = camera.transform.up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var batching = false;
        foreach (var item in _items)
        {
            var immediate = item.Kind != Kind.Mesh;
            if (immediate != batching)
            {
                // Labels and particles wait in Raylib's batch while meshes draw at once: flush between them.
                Rlgl.DrawRenderBatchActive();
                if (immediate) Rlgl.DisableBackfaceCulling();
                else Rlgl.EnableBackfaceCulling();
                batching = immediate;
            }
            switch (item.Kind)
            {
                case Kind.Mesh: meshes.DrawBlended(meshes.Blended[item.Index], frame); break;
                case Kind.Label: labels.DrawLabel(texts[item.Index]); break;
                case Kind.Particles: particles.DrawSystem(systems[item.Index], right, up); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Collect(Vector3 eye, IReadOnlyList<TextMesh> texts, IReadOnlyList<ParticleSystem> systems)
    {
        _items.Clear();
        var order = 0;
        var blended = meshes.Blended;
        for (var i = 0; i < blended.Count; i++)
            _items.Add(new Item(blended[i].DistanceSquared, blended[i].Queue, order++, Kind.Mesh, i));
        for (var i = 0; i < texts.Count; i++)
            if (!string.IsNullOrEmpty(texts[i].text))
                _items.Add(new Item(Vector3.DistanceSquared(texts[i].transform.position, eye), 0, order++, Kind.Label, i));
        for (var i = 0; i < systems.Count; i++)
            if (systems[i].particleCount > 0)
                _items.Add(new Item(Vector3.DistanceSquared(systems[i].transform.position, eye), 0, order++, Kind.Particles, i));
    }
}
