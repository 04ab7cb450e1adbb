using CrossPromotion.Network;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>
/// An entry icon of the cross-promotion canvas: a tap opens the list panel of its type, and the
/// list entries wear the icon the server names. Main thread only.
/// </summary>
public sealed class IconEntry : MonoBehaviour
{
    public const string IconPath = "AppIcon/Icon";

    public IconEntryType iconEntryType;

    private Button? iconButton;

    /// <summary>Main thread, once: wires the button, then, for list entries, fetches the server's icon.</summary>
    public override async void Start()
    {
        InitializeButton();
        if (iconEntryType is IconEntryType.NormalList or IconEntryType.NormalHorizontalList) await LoadAndSetIcon();
    }

    private void InitializeButton()
    {
        iconButton = GetComponentInChildren<Button>();
        iconButton?.onClick.AddListener(OnIconButtonClick);
    }

    private async Task LoadAndSetIcon()
    {
        var texture = await HttpHandler.Instance.GetGameIcon();
        if (texture is null || !IsAlive(this)) return;
        if (transform.Find(IconPath)?.gameObject.GetComponent<Image>() is { } image) image.sprite = Sprite.Create(texture);
    }

    private void OnIconButtonClick()
    {
        var panel = iconEntryType switch
        {
            IconEntryType.NormalList => UIPanelName.ListAppPanel,
            IconEntryType.NormalHorizontalList => UIPanelName.ListAppHorizontalPanel,
            IconEntryType.SlideList => UIPanelName.SlideListAppPanel,
            IconEntryType.SlideHorizontalList => UIPanelName.SlideListAppHorizontalPanel,
            _ => UIPanelName.None,
        };
        if (panel != UIPanelName.None) UIManager.Instance.OpenPanel(panel, false);
    }
}
