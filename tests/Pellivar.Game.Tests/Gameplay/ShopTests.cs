/*
 * Drives the skin shop through its buttons in a full level and checks what is paid, owned,
 * selected and worn. A click on an item first tries to get the skin, by gold or by advert, and a
 * click on an owned item selects it; selecting then dresses the starting balls and the container's
 * decorations. Tests that are only about wearing a skin store it as owned beforehand, so one click
 * selects it. The last tests check the meshes, materials and sizes behind the skins, and that the
 * selection carries over to the next level.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Storage;
using Pellivar.Game.Ads;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class ShopTests : LevelHudTest
{
    /// <summary>
    /// The items stand in skin order under goodsParent, so the child index is the skin number.
    /// </summary>
    private static Transform Item(int skin) => Hud.goodsParent!.GetChild(skin);

    private static bool Shown(int skin, string mark) => Item(skin).Find(mark)!.gameObject.activeSelf;

    private static void Buy(int skin) => Click(Item(skin).Find("Button")!);

    /// <summary>
    /// Read from storage and not from the HUD, so a test sees what was really saved.
    /// </summary>
    private static int Gold => PlayerPrefs.GetInt(GameKeys.Gold);

    private static int Selected => PlayerPrefs.GetInt(GameKeys.CurrSkin);

    private static Transform FirstStartingBall => Crowd.balls!.GetChild(0);

    /// <summary>
    /// The decorative balls are the children of the container's first child, so that order in the
    /// scene matters to these tests.
    /// </summary>
    private static IEnumerable<Transform> Decorations => FillTriger.instance!.transform.GetChild(0).Children;

    private static void OpenShop() => Click(Hud.shopBtn!.transform);

    [Fact]
    public void TheShopButtonOpensTheShopInPlaceOfTheCounterAndCloseBringsItBack()
    {
        OpenShop();
        Assert.True(Hud.shopUIPanel!.activeSelf);
        Assert.False(Hud.header!.transform.Find("CountBG")!.gameObject.activeSelf);

        Click(Hud.closeShopBtn!.transform);
        Assert.False(Hud.shopUIPanel.activeSelf);
        Assert.True(Hud.header.transform.Find("CountBG")!.gameObject.activeSelf);
    }

    [Fact]
    public void EveryItemShowsItsPriceOrAdvertMarkUntilOwnedAndTheTickOnTheSelectedSkin()
    {
        OpenShop();

        Assert.Equal(SkinCatalog.Count, Hud.goodsParent!.childCount);
        Assert.True(Hud.goodsParent.childCount >= 12);
        for (var i = 0; i < Hud.goodsParent.childCount; i++)
        {
            // One comparison covers the three marks: skin 0 has only the tick, skins 1 to 5 only
            // the price and skins from 6 on only the advert mark.
            Assert.Equal((i == 0, i is >= 1 and <= 5, i >= 6), (Shown(i, "tick"), Shown(i, "Money"), Shown(i, "img_ads")));
        }
    }

    [Fact]
    public void NotEnoughGoldDoesNothingABuyOwnsWithoutSelectingAndASecondClickSelects()
    {
        PlayerPrefs.SetInt(GameKeys.Gold, 600);
        OpenShop();

        Buy(3);
        // Skin 3 costs 1000, more than the 600 in hand, so the gold, the ownership and the price
        // mark stay as they were.
        Assert.Equal((600, 0, true), (Gold, PlayerPrefs.GetInt("Skin3"), Shown(3, "Money")));

        Buy(1);
        // Skin 1 costs 500, which leaves 100. The skin is now owned, but the selection is still 0
        // until the item is clicked again.
        Assert.Equal((100, 1, 0), (Gold, PlayerPrefs.GetInt("Skin1"), Selected));
        Assert.False(Shown(1, "Money"));
        Assert.True(Shown(0, "tick"));
        Assert.Equal("100", Hud.goldText!.text);

        Buy(1);
        Assert.Equal((100, 1), (Gold, Selected));
        Assert.True(Shown(1, "tick"));
        Assert.False(Shown(0, "tick"));
        Assert.False(FirstStartingBall.Find("Rotator/Skin")!.gameObject.activeSelf);
        // Skin 0 has no body under Skins, so child 0 belongs to skin 1.
        var body = FirstStartingBall.Find("Rotator/Skins")!.GetChild(0);
        Assert.True(body.gameObject.activeSelf);
        Assert.Same(Crowd.skinsMesh[1], body.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.All(Decorations, d => Assert.Same(Crowd.skinsMesh[1], d.Find("Rotator/Skin")!.GetComponent<MeshFilter>()!.sharedMesh));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAdvertSkinIsOwnedOnlyWhenTheAdvertIsEarnedAndIsNotSelected(bool earned)
    {
        Ads.Earn = earned;
        OpenShop();

        Buy(7);

        Assert.Equal([RewardType.GetSkin], Ads.RewardRequests);
        Assert.Equal(earned ? 1 : 0, PlayerPrefs.GetInt("Skin7"));
        // The advert mark goes away only with ownership, and the tick stays away because unlocking
        // does not select.
        Assert.Equal((false, !earned, false), (Shown(7, "Money"), Shown(7, "img_ads"), Shown(7, "tick")));
        Assert.Equal(0, Selected);

        // The second click selects the skin if the first one earned it. If not, the skin is still
        // locked and the default stays selected.
        Buy(7);
        Assert.Equal(earned ? 7 : 0, Selected);
    }

    [Fact]
    public void SelectingSkinNineChangesOnlyTheMeshOfTheDecorativeBalls()
    {
        // Taken before the purchase, and as values, so that the scale and material can be compared
        // after the meshes have been swapped.
        var before = Decorations.Select(d => d.Find("Rotator/Skin")!).Select(b => (b.localScale, b.GetComponent<MeshRenderer>()!.sharedMaterial)).ToList();
        PlayerPrefs.SetInt("Skin9", 1);
        OpenShop();

        Buy(9);

        Assert.Equal(9, Selected);
        var bodies = Decorations.Select(d => d.Find("Rotator/Skin")!).ToList();
        Assert.All(bodies, b => Assert.Same(Crowd.skinsMesh[9], b.GetComponent<MeshFilter>()!.sharedMesh));
        // Skin 9 has no decoration size, and the decorations keep their old material along with
        // their old scale.
        Assert.Equal(before, bodies.Select(b => (b.localScale, b.GetComponent<MeshRenderer>()!.sharedMaterial)));
    }

    [Fact]
    public void ChoosingTheDefaultSkinAgainRestoresTheStartingBallsButLeavesTheDecorations()
    {
        PlayerPrefs.SetInt("Skin4", 1);
        OpenShop();
        Buy(4);
        Buy(0);

        Assert.Equal(0, Selected);
        Assert.True(FirstStartingBall.Find("Rotator/Skin")!.gameObject.activeSelf);
        Assert.All(FirstStartingBall.Find("Rotator/Skins")!.Children, b => Assert.False(b.gameObject.activeSelf));
        // Going back to skin 0 does not touch the decorations, so they still have the mesh of skin
        // 4.
        Assert.All(Decorations, d => Assert.Same(Crowd.skinsMesh[4], d.Find("Rotator/Skin")!.GetComponent<MeshFilter>()!.sharedMesh));
    }

    [Fact]
    public void TheCatalogGivesEverySkinItsOwnShapeAndTheLaterSkinsTheirOwnColour()
    {
        Assert.Equal(SkinCatalog.Count, Crowd.skinsMesh.Count);
        Assert.Equal(SkinCatalog.Count, Crowd.skinsMesh.Distinct().Count());
        Assert.All(Crowd.skinsMesh, m => Assert.Null(m.Validate()));
        // There is one more material than there are skins, because a skin with its own material
        // uses index skin + 1; for the last skin that is the last entry.
        Assert.Equal(SkinCatalog.Count + 1, Crowd.materials.Count);
        var own = Enumerable.Range(SkinCatalog.FirstOwnMaterialSkin, SkinCatalog.Count - SkinCatalog.FirstOwnMaterialSkin).Select(s => Crowd.materials[s + 1].color).ToList();
        Assert.Equal(own.Count, own.Distinct().Count());
        // Ball templates are also looked up at skin + 1, so the list must reach at least index
        // Count.
        Assert.True(Crowd.ballList.Count > SkinCatalog.Count);
        foreach (var ball in Crowd.balls!.Children)
        {
            var bodies = ball.Find("Rotator/Skins")!;
            Assert.Equal(SkinCatalog.Count - 1, bodies.childCount);
            // Child k carries the mesh of skin k + 1, the offset on which the selection of a body
            // relies.
            for (var k = 0; k < bodies.childCount; k++) Assert.Same(Crowd.skinsMesh[k + 1], bodies.GetChild(k).GetComponent<MeshFilter>()!.sharedMesh);
        }
    }

    // Rendered size of a body: the largest side of its mesh's box times the (uniform) scales down to the ball or decoration.
    private static float Size(Transform body, Transform top)
    {
        var mesh = body.GetComponent<MeshFilter>()!.sharedMesh!;
        // Takes the farthest distance from the mesh's origin on each axis. Doubling the largest
        // gives the full width for a mesh centred on its origin; a vertex at 0.5 gives 1.
        var span = mesh.vertices.Aggregate(System.Numerics.Vector3.Zero, (m, v) => System.Numerics.Vector3.Max(m, System.Numerics.Vector3.Abs(v)));
        var extent = 2 * MathF.Max(span.X, MathF.Max(span.Y, span.Z));
        // The loop ends at the parent of top, so the scale of top itself is still multiplied in.
        // Only Y is read, which is enough while the scales are uniform.
        for (var t = body; t != top.parent; t = t.parent!) extent *= t.localScale.Y;
        return extent;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(11)]
    public void EverySkinKeepsTheBallSizeOnStartingCreatedAndDecorativeBalls(int skin)
    {
        // Both plain sizes have to be measured before the purchase, because selecting a skin
        // replaces the mesh on the decorations.
        var plainBall = Size(FirstStartingBall.Find("Rotator/Skin")!, FirstStartingBall);
        var plainDecoration = Size(Decorations.First().Find("Rotator/Skin")!, Decorations.First());
        PlayerPrefs.SetInt(GameKeys.Skin(skin), 1);
        OpenShop();
        Buy(skin);

        var worn = FirstStartingBall.Find("Rotator/Skins")!.GetChild(skin - 1);
        Assert.InRange(Size(worn, FirstStartingBall) / plainBall, 0.7f, 1.45f);
        var decoration = Decorations.First();
        Assert.InRange(Size(decoration.Find("Rotator/Skin")!, decoration) / plainDecoration, 0.7f, 1.45f);

        // Skins with their own material have a fixed template at skin + 1. The others draw from
        // templates 1 to 8, and the first of these is used here.
        var template = skin >= SkinCatalog.FirstOwnMaterialSkin ? Crowd.ballList[skin + 1] : Crowd.ballList[1];
        var created = EngineObject.Instantiate(template);
        var filter = created.GetComponentInChildren<MeshFilter>(includeInactive: true)!;
        // The template does not yet have the skin's mesh, so the test puts it on before measuring
        // the created ball.
        filter.sharedMesh = Crowd.skinsMesh[skin];
        Assert.InRange(Size(filter.transform, created.transform) / plainBall, 0.7f, 1.45f);
    }

    [Fact]
    public void TheStoredSkinDressesTheNextLevelsBalls()
    {
        PlayerPrefs.SetInt("Skin11", 1);
        OpenShop();
        Buy(11);
        // Moves on to the next scene, where new balls have to be dressed from the stored selection
        // alone.
        Hud.FailNextLevel();
        Frames(2);

        Assert.Equal(2, ActiveScene);
        // Skin 11 uses body 10, material 12 and a decoration scale of 0.8.
        var body = FirstStartingBall.Find("Rotator/Skins")!.GetChild(10);
        Assert.True(body.gameObject.activeSelf);
        Assert.Same(Crowd.materials[12], body.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.All(Decorations, d => Assert.Equal(0.8f, d.Find("Rotator/Skin")!.localScale.X));
    }
}
