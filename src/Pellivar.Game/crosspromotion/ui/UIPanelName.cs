namespace CrossPromotion.UI;

/// <summary>The cross-promotion panels; a value's name is the last segment of its template's resource path.</summary>
public enum UIPanelName
{
    None = 0,
    ListAppPanel = 1,
    ListAppHorizontalPanel = 2,
    SlideListAppPanel = 3,
    SlideListAppHorizontalPanel = 4,
    BannerListAppPanel = 5,
    BannerListAppHorizontalPanel = 6,
    GetRewardPanel = 7,
}

/// <summary>Which list panel an entry icon opens.</summary>
public enum IconEntryType
{
    NormalList = 0,
    NormalHorizontalList = 1,
    SlideList = 2,
    SlideHorizontalList = 3,
    Other = 4,
}
