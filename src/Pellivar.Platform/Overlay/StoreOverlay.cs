/*
 * Shows one store page at a time on the overlay canvas and passes button presses back to its
 * StorePage. ShowPage builds the widgets the first time, then activates and fills them; HidePage
 * only deactivates them, so the next page reuses them. The button handlers look up the current
 * page when pressed, which is what lets one set of widgets serve different pages.
 */
using System.Numerics;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;
using Pellivar.Platform.Device;

namespace Pellivar.Platform.Overlay;

/// <summary>Draws the simulated store's page with its install and close controls. Main thread.</summary>
public sealed class StoreOverlay : IStorePresenter
{
    /// <summary>
    /// Null while no page is shown, and the install and close handlers then do nothing.
    /// </summary>
    private StorePage? _page;
    private RectTransform? _root;
    private Text? _package;
    private Text? _state;
    private Button? _install;
    private Text? _installCaption;

    public Button? InstallButton => _install;
    public Button? CloseButton { get; private set; }

    public void ShowPage(StorePage page)
    {
        _page = page;
        Build();
        _root!.gameObject.SetActive(true);
        // Puts the page in front of whatever else is on the shared canvas, such as an advert card.
        _root.SetAsLastSibling();
        RefreshPage(page);
    }

    public void RefreshPage(StorePage page)
    {
        // Nothing is drawn before the first ShowPage. Past this check the other widgets exist too,
        // because Build makes them together with the root.
        if (_root is null) return;
        var installed = page.IsInstalled;
        _package!.text = page.PackageName;
        _state!.text = installed ? "Installed" : "Not installed";
        _install!.interactable = !installed;
        _installCaption!.text = installed ? "INSTALLED" : "INSTALL";
    }

    public void HidePage()
    {
        _page = null;
        _root?.gameObject.SetActive(false);
    }

    private void Build()
    {
        if (_root is not null) return;
        _root = Widgets.Fill("StorePage", OverlayRoot.Canvas.transform);
        Widgets.Panel(_root, new Color(0.95f, 0.96f, 0.97f));
        var header = Widgets.Rect("Header", _root, new Vector2(0, 1), Vector2.One, new Vector2(0, 200), new Vector2(0, -100));
        Widgets.Panel(header, new Color(0.10f, 0.55f, 0.35f));
        Widgets.Label("Title", header, new Vector2(1000, 160), Vector2.Zero, "Simulated store", 72, Color.White, bold: true);
        Widgets.Panel(Widgets.Centred("Icon", _root, new Vector2(320, 320), new Vector2(0, 420)), new Color(0.2f, 0.45f, 0.9f), Widgets.Rounded(new Vector2(320, 320), 72));
        // The package and state texts start empty because ShowPage calls RefreshPage right after
        // Build.
        _package = Widgets.Label("Package", _root, new Vector2(1000, 120), new Vector2(0, 160), "", 60, new Color(0.1f, 0.1f, 0.12f), bold: true);
        _state = Widgets.Label("State", _root, new Vector2(1000, 100), new Vector2(0, 40), "", 48, new Color(0.35f, 0.35f, 0.4f));
        (_install, _installCaption) = Widgets.Button("Install", _root, new Vector2(600, 170), new Vector2(0, -200), "INSTALL", new Color(0.10f, 0.55f, 0.35f), () => _page?.Install());
        CloseButton = Widgets.Button("Close", _root, new Vector2(600, 150), new Vector2(0, -420), "BACK TO GAME", new Color(0.4f, 0.42f, 0.46f), () => _page?.Close()).Button;
    }
}
