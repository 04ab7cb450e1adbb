using CrossPromotion.Core;
using CrossPromotion.Network;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>
/// Opens cross-promotion panels from templates loaded once from "Prefab/UIPanel/{name}", keeps the
/// list of open panels, and shows or hides the three entries by the core's show decision. The
/// entries wait hidden until the area answer allows them, so a run without a server (or whose
/// answer never comes) shows none that would lead nowhere; a run without a core makes none. Its
/// object, the cross-promotion canvas, survives scene loads; the copy that each level scene brings
/// along removes itself. Main thread only.
/// </summary>
public sealed class UIManager : CP_MonoSingleton<UIManager>
{
    public const string PanelPathFormat = "Prefab/UIPanel/{0}";

    /// <summary>Parent of the panels opened inside the canvas; set in the scene.</summary>
    public RectTransform? mianCanvasRootRect;

    /// <summary>Templates loaded so far; each is loaded once per run.</summary>
    public Dictionary<UIPanelName, GameObject> LoadedPanels = [];

    /// <summary>Told when <see cref="PanelSwitch(UIPanelName)"/> has closed the open panels.</summary>
    public Action? OnPanelSwitch;

    /// <summary>Panels opened and not yet closed, in opening order.</summary>
    public List<GameObject> displayPanelList = [];

    public GameObject? listEntryIconButton;
    public GameObject? slideListEntryButton;
    public GameObject? bannerListDisplay;

    private CrossPromotionCore? _core;

    public override void Awake()
    {
        // Every level scene carries the canvas; the one that survived from an earlier scene stays.
        if (IsAlive(_instance) && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        LoadedPanels = [];
        CrossPromotionIcons.Register();
    }

    public override void Start()
    {
        if (_instance != this) return;
        listEntryIconButton = transform.Find("ListEntryIconButton")?.gameObject;
        slideListEntryButton = transform.Find("SlideListEntryButton")?.gameObject;
        bannerListDisplay = transform.Find("BannerListDisplay")?.gameObject;
        _core = GameObject.FindObjectOfType<CrossPromotionCore>();
        if (_core is null) return;
        _core.AreaInfoApplied += ApplyShowDecision;
        // The answer may have come while an earlier scene was up.
        if (_core.CanShow) ApplyShowDecision();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (IsAlive(_core)) _core!.AreaInfoApplied -= ApplyShowDecision;
    }

    /// <summary>Opens a new copy of the panel (never reusing an open one); none when its template does not exist.</summary>
    public UIItem? OpenPanel(UIPanelName panel, bool isOutSideCanvas)
    {
        GameObject? copy;
        if (LoadedPanels.TryGetValue(panel, out var template)) copy = InstantiateUIPanel(template, isOutSideCanvas);
        else
        {
            var loaded = Resources.Load<GameObject>(string.Format(PanelPathFormat, panel));
            if (loaded is null) return null;
            copy = InstantiateUIPanel(loaded, isOutSideCanvas);
            LoadedPanels[panel] = loaded;
        }
        displayPanelList.Add(copy);
        return copy.GetComponent<UIItem>();
    }

    public void PanelSwitch(UIPanelName panel) => PanelSwitch(panel, out _);

    /// <summary>Closes every open panel, tells <see cref="OnPanelSwitch"/>, then opens <paramref name="panel"/>.</summary>
    public void PanelSwitch(UIPanelName panel, out UIItem? targetPanel)
    {
        foreach (var open in displayPanelList) Destroy(open);
        displayPanelList.Clear();
        OnPanelSwitch?.Invoke();
        targetPanel = OpenPanel(panel, false);
    }

    public void PanelCloseToRemoveInList(GameObject panel) => displayPanelList.Remove(panel);

    /// <summary>Hides the three entries when the core may not show cross-promotion; run once, after the area answer.</summary>
    public void InitRefreshCPItemDisplay()
    {
        if (CrossPromotionCore.Instance.CanShow) return;
        SetEntryActive(listEntryIconButton, false);
        SetEntryActive(slideListEntryButton, false);
        SetEntryActive(bannerListDisplay, false);
    }

    /// <summary>Shows or hides the entry of one display style, only while cross-promotion may be shown.</summary>
    public void SetCPTypeVisibility(CrossPromotionShowType type, bool isVisible)
    {
        if (!CrossPromotionCore.Instance.CanShow) return;
        var entry = type switch
        {
            CrossPromotionShowType.FLOAT => listEntryIconButton,
            CrossPromotionShowType.SIDEBAR => slideListEntryButton,
            CrossPromotionShowType.BANNER => bannerListDisplay,
            _ => null,
        };
        SetEntryActive(entry, isVisible);
    }

    // The entries the scene places are shown once the answer allows them; the banner list is left to the host.
    private void ApplyShowDecision()
    {
        InitRefreshCPItemDisplay();
        SetCPTypeVisibility(CrossPromotionShowType.FLOAT, true);
        SetCPTypeVisibility(CrossPromotionShowType.SIDEBAR, true);
    }

    private static void SetEntryActive(GameObject? entry, bool active)
    {
        if (IsAlive(entry)) entry!.SetActive(active);
    }

    private GameObject InstantiateUIPanel(GameObject loadedPanel, bool isOutSideCanvas) =>
        isOutSideCanvas ? Instantiate(loadedPanel) : Instantiate(loadedPanel, mianCanvasRootRect, false);
}
