/*
 * Drives the cross-promotion UIManager with the game's own templates and the local promotion
 * server that PanelTest sets up. Each test calls Start first, which returns the manager only once
 * the area answer is in. It then acts through the manager or a button, runs frames so that the
 * effect settles, and reads LoadedPanels, displayPanelList or the entry objects. The cases cover
 * how panels open, replace each other and close, and when the entries that open them may be seen.
 */
using CrossPromotion.Network;
using CrossPromotion.UI;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Tests.CrossPromotion.UI;

public class PanelManagerTests : PanelTest
{
    [Fact]
    public void A_template_is_loaded_once_and_every_copy_is_listed_until_switched_or_closed()
    {
        var manager = Start();
        var first = manager.OpenPanel(UIPanelName.ListAppPanel, false)!;
        var second = manager.OpenPanel(UIPanelName.ListAppPanel, false)!;
        Assert.NotSame(first, second);
        // Two copies leave one key: templates are cached by name, while displayPanelList holds the
        // live copies in the order they were opened.
        Assert.Equal([UIPanelName.ListAppPanel], manager.LoadedPanels.Keys);
        Assert.Equal([first.gameObject, second.gameObject], manager.displayPanelList);
        Assert.Same(manager.mianCanvasRootRect, first.transform.parent);

        var switches = 0;
        manager.OnPanelSwitch = () => switches++;
        manager.PanelSwitch(UIPanelName.SlideListAppPanel, out var side);
        // The removal of the old copies is checked only after a frame has run.
        Frames(1);
        Assert.False(EngineObject.IsAlive(first) || EngineObject.IsAlive(second));
        // The callback runs once per switch, not once per panel replaced; here two copies gave
        // way.
        Assert.Equal(1, switches);
        Assert.IsType<SlideListAppPanel>(side);
        Assert.Equal([side!.gameObject], manager.displayPanelList);

        Click(((SlideListAppPanel)side).closeButton);
        Frames(1);
        Assert.Empty(manager.displayPanelList);
        Assert.False(EngineObject.IsAlive(side));
    }

    [Fact]
    public void A_panel_without_a_template_opens_nothing_and_caches_nothing()
    {
        var manager = Start();
        Assert.Null(manager.OpenPanel(UIPanelName.BannerListAppHorizontalPanel, false));
        Assert.Empty(manager.LoadedPanels);
        Assert.Empty(manager.displayPanelList);
    }

    [Fact]
    public void A_closed_area_hides_the_entries_for_good()
    {
        // Area status 2 hides both entries although the catalog has a game to offer.
        var manager = Start(Catalog(2, Game("a", true)));
        Frames(2);
        Assert.False(manager.listEntryIconButton!.activeSelf);
        Assert.False(manager.slideListEntryButton!.activeSelf);
        // A request from the host cannot bring an entry back while the area is closed.
        manager.SetCPTypeVisibility(CrossPromotionShowType.SIDEBAR, true);
        Assert.False(manager.slideListEntryButton.activeSelf);
    }

    [Fact]
    public void An_open_area_keeps_the_entries_and_lets_the_host_hide_one_style()
    {
        var manager = Start();
        Frames(2);
        Assert.True(manager.listEntryIconButton!.activeSelf);
        manager.SetCPTypeVisibility(CrossPromotionShowType.SIDEBAR, false);
        // Neither a style whose display is absent (bannerListDisplay is null) nor the cast value 9
        // may throw or disturb the list entry.
        manager.SetCPTypeVisibility(CrossPromotionShowType.BANNER, false);
        manager.SetCPTypeVisibility((CrossPromotionShowType)9, false);
        Assert.False(manager.slideListEntryButton!.activeSelf);
        Assert.True(manager.listEntryIconButton.activeSelf);
        Assert.Null(manager.bannerListDisplay);
    }

    [Theory]
    [InlineData("ListEntryIconButton", typeof(ListAppPanel))]
    [InlineData("SlideListEntryButton", typeof(SlideListAppPanel))]
    public void A_tap_on_an_entry_opens_the_list_of_its_type(string entry, Type panel)
    {
        var manager = Start();
        Frames(2);
        Click(manager.transform.Find(entry)!.gameObject.GetComponentInChildren<Button>());
        var opened = Assert.Single(manager.displayPanelList);
        Assert.IsType(panel, opened.GetComponent<UIItem>());
    }

    [Fact]
    public void The_list_entry_wears_the_servers_icon_and_an_entry_of_type_other_does_nothing()
    {
        var manager = Start();
        var icon = manager.transform.Find("ListEntryIconButton/" + IconEntry.IconPath)!.gameObject.GetComponent<Image>()!;
        // The template's own sprite is called "Promo", so another name shows that the server's
        // icon has replaced it.
        FramesUntil(() => icon.sprite?.name != "Promo");

        var other = manager.transform.Find("SlideListEntryButton")!.gameObject;
        // The type is changed after the entry has been set up, so the tap must go by its current
        // value.
        other.GetComponent<IconEntry>()!.iconEntryType = IconEntryType.Other;
        Click(other.GetComponent<Button>());
        Assert.Empty(manager.displayPanelList);
    }
}
