using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The ball skins the shop offers: one body shape per skin, built from the renderer's shapes, and
/// the own colour of every skin from <see cref="FirstOwnMaterialSkin"/> on (earlier skins take a
/// random colour of the level). Woken with the HUD, after the level's crowd, it hands the shapes,
/// materials and ball templates to <see cref="GameManager"/> and dresses the starting balls'
/// pre-built bodies before anything wears a skin. Main thread only.
/// </summary>
/// <remarks>
/// The container shows skins from <see cref="FirstSmallSkin"/> on at 0.8 and the earlier ones at
/// 0.14, so those later shapes are modelled at <see cref="SmallSkinSize"/> of the others; their
/// pre-built bodies and <see cref="smallSkinBall"/> scale them back up.
/// </remarks>
public sealed class SkinCatalog : MonoBehaviour
{
    /// <summary>Skins from this one on wear their own material (<c>materials[s + 1]</c>).</summary>
    public const int FirstOwnMaterialSkin = 9;

    /// <summary>Random ball colours at the start of <see cref="GameManager.materials"/>; the container draws from all of them.</summary>
    public const int RandomColours = 9;

    /// <summary>Skins from this one on are modelled at <see cref="SmallSkinSize"/>.</summary>
    public const int FirstSmallSkin = 10;

    public const float SmallSkinSize = 0.14f / 0.8f;

    /// <summary>The ball created by a gate for a skin from <see cref="FirstSmallSkin"/> on; its body scales the small shape up.</summary>
    public GameObject? smallSkinBall;

    private static readonly Color SpareColour = Color.FromHex("#F4F6FF");

    private static readonly Color[] OwnColours = [Color.FromHex("#FF7AB6"), Color.FromHex("#6BE3C1"), Color.FromHex("#FFC83D")];

    private static Mesh[]? _meshes;

    /// <summary>The number of skins, skin 0 (the plain ball) included.</summary>
    public static int Count => Meshes.Count;

    /// <summary>True for the index of a skin the shop offers (0 to <see cref="Count"/> − 1).</summary>
    public static bool Exists(int index) => index >= 0 && index < Count;

    /// <summary>The body shape of every skin, by index; built once per run.</summary>
    public static IReadOnlyList<Mesh> Meshes => _meshes ??=
    [
        Primitives.Shared(PrimitiveType.Sphere),
        Primitives.Shared(PrimitiveType.Gem),
        Primitives.Shared(PrimitiveType.FacetedSphere),
        Primitives.Shared(PrimitiveType.StarBall),
        Primitives.Shared(PrimitiveType.Octahedron),
        Primitives.Shared(PrimitiveType.Cube),
        Named(Primitives.Capsule(0.3f, 1f), "Skin/Pill"),
        Named(Primitives.Cylinder(0.45f, 0.9f, 20), "Skin/Barrel"),
        Primitives.Shared(PrimitiveType.Cone),
        Primitives.Shared(PrimitiveType.Torus),
        Named(Primitives.Sphere(0.5f * SmallSkinSize, 6, 4), "Skin/Pebble"),
        Named(Primitives.Cylinder(0.5f * SmallSkinSize, 0.3f * SmallSkinSize, 24), "Skin/Coin"),
    ];

    private Material[] _ownMaterials = [];

    public override void Awake()
    {
        var crowd = GameManager.instance;
        if (!IsAlive(crowd)) return;
        _ownMaterials = [.. OwnColours.Select((colour, k) => new Material(colour) { name = "Skin" + (FirstOwnMaterialSkin + k) })];
        Supply(crowd!);
        foreach (var ball in crowd!.balls?.Children ?? []) DressBodies(ball);
    }

    // Meshes by skin; materials: the level's colours (repeated up to nine), a spare, then one per
    // own-material skin; ball templates up to index Count (template s + 1 for skin s from 9 on).
    private void Supply(GameManager crowd)
    {
        crowd.skinsMesh = [.. Meshes];
        var colours = crowd.materials.Take(RandomColours).ToList();
        if (colours.Count == 0) colours.Add(new Material(SpareColour));
        for (var k = 0; colours.Count < RandomColours; k++) colours.Add(colours[k]);
        colours.Add(new Material(SpareColour) { name = "SpareColour" });
        colours.AddRange(_ownMaterials);
        crowd.materials = colours;
        if (crowd.ballList.Count == 0) return;
        var plain = crowd.ballList[Math.Min(1, crowd.ballList.Count - 1)];
        while (crowd.ballList.Count <= Count)
            crowd.ballList.Add(crowd.ballList.Count - 1 >= FirstSmallSkin && smallSkinBall is not null ? smallSkinBall : plain);
    }

    // Body k of a starting ball is the pre-built body of skin k + 1.
    private static void DressBodies(Transform ball)
    {
        var bodies = ball.Find("Rotator/Skins");
        if (bodies is null) return;
        for (var k = 0; k < bodies.childCount && k + 1 < Count; k++)
        {
            if (bodies.GetChild(k).GetComponent<MeshFilter>() is { } filter) filter.sharedMesh = Meshes[k + 1];
        }
    }

    private static Mesh Named(Mesh mesh, string name)
    {
        mesh.name = name;
        return mesh;
    }
}
