namespace Pellivar.Platform.Device;

/// <summary>An open store page of the simulated device. Main thread.</summary>
public sealed class StorePage
{
    private readonly SimulatedStore _store;

    internal StorePage(SimulatedStore store, string packageName)
    {
        _store = store;
        PackageName = packageName;
    }

    public string PackageName { get; }

    public bool IsInstalled => _store.Packages.IsInstalled(PackageName);

    /// <summary>The page's install control: adds the package to the installed list.</summary>
    public void Install()
    {
        _store.Packages.Install(PackageName);
        _store.Presenter?.RefreshPage(this);
    }

    /// <summary>The page's close control.</summary>
    public void Close() => _store.ClosePage(this);
}

/// <summary>Draws the store page; implemented by the overlay. Main thread.</summary>
public interface IStorePresenter
{
    void ShowPage(StorePage page);
    void RefreshPage(StorePage page);
    void HidePage();
}

/// <summary>The store of the simulated device: one page at a time, opened by store links. Main thread.</summary>
public sealed class SimulatedStore(InstalledPackages packages)
{
    public InstalledPackages Packages { get; } = packages;

    public IStorePresenter? Presenter { get; set; }

    public StorePage? Current { get; private set; }

    /// <summary>Shows the page of <paramref name="packageName"/>, replacing an open one.</summary>
    public StorePage Open(string packageName)
    {
        Current = new StorePage(this, packageName);
        Presenter?.ShowPage(Current);
        return Current;
    }

    internal void ClosePage(StorePage page)
    {
        if (Current != page) return;
        Current = null;
        Presenter?.HidePage();
    }
}
