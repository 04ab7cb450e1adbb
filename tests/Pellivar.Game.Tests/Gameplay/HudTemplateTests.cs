/*
 * Instantiates the shared HUD template and checks its wiring and the fit of its number labels.
 * Each test runs two frames after creating the HUD, so that its components are awake and their
 * labels filled before anything is read. The gold test puts its balance in PlayerPrefs before the
 * HUD exists, while the head count test pushes a number into a running HUD through ShowHeadCount.
 * Both then compare the chosen font size with the one GoldLabel.FontSizeToFit gives for the
 * label's width.
 */
using System.Globalization;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class HudTemplateTests : EngineTest
{
    [Fact]
    public void TheSharedHudWiresTheScreenLayerTheWheelAndTheSettleButton()
    {
        var hud = EngineObject.Instantiate(Resources.Require<GameObject>("Templates/HUD"));
        Frames(2);

        var ui = hud.GetComponent<InGameUI>()!;
        Assert.Same(ui, InGameUI.instance);
        Assert.Equal("InGameUI", hud.name);
        Assert.Same(hud.transform.Find("ShopButton")!.GetComponent<Button>(), ui.shopBtn);
        Assert.Same(hud.transform.Find("LevelComplete/NoThanks")!.GetComponent<Button>(), ui.settleUINoThanksBtn);
        Assert.Same(hud.transform.Find("LevelComplete/Double/Rotation"), ui.doubleAnimTransform);
        Assert.Equal("Slider", ui.slider!.name);
        Assert.Equal("LEVEL 1", ui.levelNumber!.text);
        Assert.All(new object?[] { ui.header, ui.headCount, ui.ballScore, ui.finalBalScore, ui.goldText, ui.starsParent, ui.gainGoldText, ui.WinUIGoldText, ui.CountBG_comcount, ui.rank, ui.levelFailedPanel },
            Assert.NotNull);
        Assert.False(ui.levelCompletePanel!.activeSelf);

        var wheel = SteeringWheel.instance!;
        Assert.Same(hud.transform.Find("Wheel"), wheel.transform);
        Assert.Same(wheel.transform, wheel.Wheel);
        Assert.NotNull(wheel.GetComponent<Image>()!.sprite);

        var stars = FillStar.instance!;
        var settle = stars.ButtonSkip!;
        Assert.False(settle.activeSelf);
        // Its gauges wake it hidden, so that showing it mid-level paints and wires nothing.
        Assert.NotNull(settle.GetComponent<Image>()!.sprite);
        // The count is taken while the button is hidden and again once it is shown. A listener
        // added on activation would raise it to 2, and one click would then call both.
        Assert.Equal(1, settle.GetComponent<Button>()!.onClick.listenerCount);
        settle.SetActive(true);
        Assert.Equal(1, settle.GetComponent<Button>()!.onClick.listenerCount);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(123456, "123,456")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void AnyGoldBalanceIsShownWithGroupSeparatorsInAFontThatFitsItsPill(int gold, string shown)
    {
        // Stored before the HUD is created, so the balance is already there when the labels are
        // first written.
        PlayerPrefs.SetInt(GameKeys.Gold, gold);
        var hud = EngineObject.Instantiate(Resources.Require<GameObject>("Templates/HUD"));
        Frames(2);

        foreach (var label in new[] { hud.GetComponent<InGameUI>()!.goldText!, hud.GetComponent<InGameUI>()!.WinUIGoldText! })
        {
            Assert.Equal(shown, label.text);
            var width = ((RectTransform)label.transform).rect.width;
            // The huge last argument keeps the size limit out of play, so the result depends on
            // the text and the width alone, and the label may not exceed it.
            Assert.True(GoldLabel.FontSizeToFit(label.text, width, int.MaxValue) >= label.fontSize);
            // Text of up to five characters must keep at least size 56. "123,456" has seven and
            // "2,147,483,647" thirteen, so those may shrink, but not below 20.
            Assert.True(label.fontSize >= (shown.Length <= 5 ? 56 : 20), $"font {label.fontSize} for {shown}");
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(268)]
    [InlineData(2164)]
    [InlineData(5000)]
    [InlineData(123456)]
    public void AHeadCountOfAnySizeFitsItsPillAndAShortOneKeepsItsFont(int count)
    {
        var hud = EngineObject.Instantiate(Resources.Require<GameObject>("Templates/HUD")).GetComponent<InGameUI>()!;
        Frames(2);
        // Read before ShowHeadCount, which may shrink the font, to have a size to compare with
        // afterwards.
        var designed = hud.headCount!.fontSize;

        hud.ShowHeadCount(count);

        var label = hud.headCount;
        // Unlike gold, the head count has no group separators: 2164 is shown as "2164".
        Assert.Equal(count.ToString(CultureInfo.InvariantCulture), label.text);
        var width = ((RectTransform)label.transform).rect.width;
        Assert.True(GoldLabel.FontSizeToFit(label.text, width, int.MaxValue) >= label.fontSize, $"font {label.fontSize} for {label.text} in {width}");
        // Only the cases 7 and 268 get here; from four digits on, a smaller font is allowed.
        if (count < 1000) Assert.Equal(designed, label.fontSize);
    }
}
