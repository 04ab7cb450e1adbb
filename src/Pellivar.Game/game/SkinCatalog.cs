using System.Collections.Immutable;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Storage;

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
    /// <summary>The plain ball: always owned, free, without a stored key, and worn when nothing else is.</summary>
    public const int DefaultSkin = 0;

    /// <summary>Skins 1 to this one are bought with gold; later ones are unlocked by an advert.</summary>
    public const int LastGoldSkin = 5;

    /// <summary>Skins from this one on wear their own material (<c>materials[s + 1]</c>) and have their own template (<c>ballList[s + 1]</c>).</summary>
    public const int FirstOwnMaterialSkin = 9;

    /// <summary>Random ball colours at the start of <see cref="GameManager.materials"/>; the container draws from all of them.</summary>
    public const int RandomColours = 9;

    /// <summary>Colours a gate's ball or a starting ball draws from: materials 0 to 7, and gate templates 1 to 8.</summary>
    public const int GateColours = 8;

    /// <summary>Skins from this one on are modelled at <see cref="SmallSkinSize"/>.</summary>
    public const int FirstSmallSkin = 10;

    public const float SmallSkinSize = 0.14f / 0.8f;

    /// <summary>The size of a decorative ball's body in the container, for skins before <see cref="FirstOwnMaterialSkin"/>.</summary>
    public const float DecorationScale = 0.14f;

    /// <summary>The size of a decorative ball's body in the container, for skins from <see cref="FirstSmallSkin"/> on.</summary>
    public const float SmallSkinDecorationScale = 0.8f;

    /// <summary>The ball created by a gate for a skin from <see cref="FirstSmallSkin"/> on; its body scales the small shape up.</summary>
    public GameObject? smallSkinBall;

    private static readonly Color SpareColour = Color.FromHex("#F4F6FF");

    private static readonly ImmutableArray<Color> OwnColours = [Color.FromHex("#FF7AB6"), Color.FromHex("#6BE3C1"), Color.FromHex("#FFC83D")];

    // The body shape of every skin, by index; the meshes belong to the engine they are built in.
    private static readonly ImmutableArray<Func<Mesh>> Shapes =
    [
        () => Primitives.Shared(PrimitiveType.Sphere),
        () => Primitives.Shared(PrimitiveType.Gem),
        () => Primitives.Shared(PrimitiveType.FacetedSphere),
        () => Primitives.Shared(PrimitiveType.StarBall),
        () => Primitives.Shared(PrimitiveType.Octahedron),
        () => Primitives.Shared(PrimitiveType.Cube),
        () => Named(Primitives.Capsule(0.3f, 1f), "Skin/Pill"),
        () => Named(Primitives.Cylinder(0.45f, 0.9f, 20), "Skin/Barrel"),
        () => Primitives.Shared(PrimitiveType.Cone),
        () => Primitives.Shared(PrimitiveType.Torus),
        () => Named(Primitives.Sphere(0.5f * SmallSkinSize, 6, 4), "Skin/Pebble"),
        () => Named(Primitives.Cylinder(0.5f * SmallSkinSize, 0.3f * SmallSkinSize, 24), "Skin/Coin"),
    ];

    private static readonly EngineLocal<IReadOnlyList<Mesh>> BuiltMeshes = new(() => [.. Shapes.Select(shape => shape())]);

    /// <summary>The number of skins, skin 0 (the plain ball) included.</summary>
    public static int Count => Shapes.Length;

    /// <summary>True for the index of a skin the shop offers (0 to <see cref="Count"/> − 1).</summary>
    public static bool Exists(int index) => index >= 0 && index < Count;

    /// <summary>The body shape of every skin, by index; built once per engine.</summary>
    public static IReadOnlyList<Mesh> Meshes => BuiltMeshes.Value;

    /// <summary>The selected skin as stored, <see cref="DefaultSkin"/> when unset. Main thread.</summary>
    public static int Selected => PlayerPrefs.GetInt(GameKeys.CurrSkin, DefaultSkin);

    /// <summary>Stores <paramref name="index"/> as the selected skin; the caller saves. Main thread.</summary>
    public static void Select(int index) => PlayerPrefs.SetInt(GameKeys.CurrSkin, index);

    /// <summary>Skins 1 to <see cref="LastGoldSkin"/> are bought with gold.</summary>
    public static bool IsBoughtWithGold(int index) => index >= 1 && index <= LastGoldSkin;

    /// <summary>Skins after <see cref="LastGoldSkin"/> are unlocked by a rewarded advert.</summary>
    public static bool IsUnlockedByAdvert(int index) => index > LastGoldSkin;

    /// <summary>The gold price of skin <paramref name="index"/>; skins that are free or unlocked by an advert cost 0.</summary>
    public static int Price(int index) => index switch
    {
        1 or 2 => 500,
        3 or 4 or 5 => 1000,
        _ => 0,
    };

    /// <summary>1 for the default skin, else the stored ownership value under <paramref name="key"/> (0 when unset).</summary>
    public static int OwnershipState(string key, bool defaultSkin) => defaultSkin ? 1 : PlayerPrefs.GetInt(key, 0);

    /// <summary>Shown as owned in the shop: the default skin, or any stored ownership other than 0.</summary>
    public static bool IsOwned(int index, string key) => OwnershipState(key, index == DefaultSkin) != 0;

    /// <summary>Selected by a click: the default skin, or a stored ownership of exactly 1 (what buying and the advert store).</summary>
    public static bool IsWearable(int index, string key) => OwnershipState(key, index == DefaultSkin) == 1;

    /// <summary>True for a skin with its own material and template, from <see cref="FirstOwnMaterialSkin"/> on.</summary>
    public static bool WearsOwnMaterial(int skin) => skin >= FirstOwnMaterialSkin;

    /// <summary>Where an own-material skin's template sits in <see cref="GameManager.ballList"/> and its material in <see cref="GameManager.materials"/>: one past the skin.</summary>
    public static int OwnIndex(int skin) => skin + 1;

    /// <summary>The child of a starting ball's "Rotator/Skins" that is the pre-built body of <paramref name="skin"/> (−1, none, for the default skin).</summary>
    public static int BodyIndex(int skin) => skin - 1;

    /// <summary>The template a gate copies for a ball of <paramref name="skin"/>: its own, or one of the coloured ones drawn at random.</summary>
    public static int TemplateIndex(int skin) => WearsOwnMaterial(skin) ? OwnIndex(skin) : GameRandom.Range(1, GateColours + 1);

    /// <summary>The material of a gate's or a starting ball's body in <paramref name="skin"/>: its own, or a colour drawn at random.</summary>
    public static int MaterialIndex(int skin) => WearsOwnMaterial(skin) ? OwnIndex(skin) : GameRandom.Range(0, GateColours);

    /// <summary>The material of a decorative ball in the container in <paramref name="skin"/>: its own, or any of the random colours.</summary>
    public static int DecorationMaterialIndex(int skin) => WearsOwnMaterial(skin) ? OwnIndex(skin) : GameRandom.Range(0, RandomColours);

    /// <summary>
    /// The size of a decorative ball's body in <paramref name="skin"/>; none for the first
    /// own-material skin, whose body keeps its size and material and only changes shape.
    /// </summary>
    public static float? DecorationSize(int skin) =>
        !WearsOwnMaterial(skin) ? DecorationScale : skin >= FirstSmallSkin ? SmallSkinDecorationScale : null;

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

    private static void DressBodies(Transform ball)
    {
        var bodies = ball.Find("Rotator/Skins");
        if (bodies is null) return;
        var meshes = Meshes;
        for (var skin = 1; skin < Count && BodyIndex(skin) < bodies.childCount; skin++)
        {
            if (bodies.GetChild(BodyIndex(skin)).GetComponent<MeshFilter>() is { } filter) filter.sharedMesh = meshes[skin];
        }
    }

    private static Mesh Named(Mesh mesh, string name)
    {
        mesh.name = name;
        return mesh;
    }
}
