using System.Numerics;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>A list panel with a close button beside its refresh button; its tiles may be shown smaller.</summary>
public abstract class ClosableListPanel : BaseShowPanel
{
    public Button? closeButton;

    /// <summary>The scale the tiles are shown at, 1 for their template size.</summary>
    protected virtual float TileScale => 1f;

    public override void Start()
    {
        WireRefreshButton();
        closeButton?.onClick.AddListener(CloseUIItem);
    }

    protected override async Task GenerateAppGameItem()
    {
        await base.GenerateAppGameItem();
        if (TileScale == 1f) return;
        foreach (var tile in appGameItems) tile.transform.localScale = new Vector3(TileScale);
    }
}

/// <summary>The floating list opened by the list entry icon.</summary>
public sealed class ListAppPanel : ClosableListPanel;

/// <summary>The floating list laid out in a row, its tiles at 70 %.</summary>
public sealed class ListAppHorizontalPanel : ClosableListPanel
{
    protected override float TileScale => 0.7f;
}

/// <summary>The side list opened by the slide entry button.</summary>
public sealed class SlideListAppPanel : ClosableListPanel;

/// <summary>The side list laid out in a row, its tiles at 60 %.</summary>
public sealed class SlideListAppHorizontalPanel : ClosableListPanel
{
    protected override float TileScale => 0.6f;
}

/// <summary>The banner list placed directly in the UI; it has no close button.</summary>
public sealed class BannerListAppPanel : BaseShowPanel
{
    public override void Start() => WireRefreshButton();
}
