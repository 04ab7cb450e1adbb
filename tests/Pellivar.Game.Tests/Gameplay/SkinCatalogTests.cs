/*
 * Checks the rules that SkinCatalog derives from a skin's number and its stored ownership: price,
 * way of unlocking, template, material and decoration size. No scene objects are built; the tests
 * write PlayerPrefs where needed and call the static methods directly. Some indices are drawn at
 * random, so these are called repeatedly and checked against a range.
 */
using Pellivar.Engine.Storage;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class SkinCatalogTests : EngineTest
{
    // A stored ownership other than 0 or 1 shows the skin as owned, yet a click does not wear it.
    [Theory]
    [InlineData(0, null, true, true, false, false, 0)]
    [InlineData(1, null, false, false, true, false, 500)]
    [InlineData(2, 0, false, false, true, false, 500)]
    [InlineData(3, 1, true, true, true, false, 1000)]
    [InlineData(5, 2, true, false, true, false, 1000)]
    [InlineData(6, null, false, false, false, true, 0)]
    [InlineData(11, 1, true, true, false, true, 0)]
    public void OwnershipPriceAndUnlockFollowTheIndex(int skin, int? stored, bool owned, bool wearable, bool gold, bool advert, int price)
    {
        var key = GameKeys.Skin(skin);
        // A null case leaves the key unset, which counts as not owned except for skin 0. Skin 0 is
        // owned and wearable with nothing stored.
        if (stored is { } value) PlayerPrefs.SetInt(key, value);

        Assert.Equal((owned, wearable), (SkinCatalog.IsOwned(skin, key), SkinCatalog.IsWearable(skin, key)));
        Assert.Equal((gold, advert, price), (SkinCatalog.IsBoughtWithGold(skin), SkinCatalog.IsUnlockedByAdvert(skin), SkinCatalog.Price(skin)));
    }

    [Theory]
    [InlineData(0, false, 0.14f)]
    [InlineData(8, false, 0.14f)]
    [InlineData(9, true, null)]
    [InlineData(10, true, 0.8f)]
    [InlineData(11, true, 0.8f)]
    public void FromSkinNineOnABallWearsItsOwnTemplateAndMaterialAndSkinNineKeepsTheDecorationsLook(int skin, bool own, float? decorationSize)
    {
        Assert.Equal(own, SkinCatalog.WearsOwnMaterial(skin));
        // Null means that there is no size to apply, so the decorations keep their present scale.
        Assert.Equal(decorationSize, SkinCatalog.DecorationSize(skin));
        // Fifty draws make an index outside its range likely to show up; for skins with their own
        // material they also show that the index does not vary.
        for (var draw = 0; draw < 50; draw++)
        {
            if (own)
            {
                Assert.Equal([skin + 1, skin + 1, skin + 1], new[] { SkinCatalog.TemplateIndex(skin), SkinCatalog.MaterialIndex(skin), SkinCatalog.DecorationMaterialIndex(skin) });
                continue;
            }
            // Index 0 is never a valid template for these skins, although it is a valid material.
            Assert.InRange(SkinCatalog.TemplateIndex(skin), 1, 8);
            Assert.InRange(SkinCatalog.MaterialIndex(skin), 0, 7);
            Assert.InRange(SkinCatalog.DecorationMaterialIndex(skin), 0, 8);
        }
    }

    [Fact]
    public void TheSelectionIsTheDefaultSkinUntilOneIsStored()
    {
        Assert.Equal(SkinCatalog.DefaultSkin, SkinCatalog.Selected);
        SkinCatalog.Select(4);
        // Reading the literal key shows that the selection is stored under that name and is not
        // only held in memory.
        Assert.Equal((4, 4), (SkinCatalog.Selected, PlayerPrefs.GetInt("CurrSkin")));
    }
}
