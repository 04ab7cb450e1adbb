using System.Diagnostics;
using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Tests.Device;

public sealed class InstallAndStoreTests : PlatformTest
{
    public InstallAndStoreTests() => Install();

    private static bool QueryPackage(string package)
    {
        using var player = new JavaClass(AndroidDevice.PlayerClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        using var utils = new JavaClass(InstallTest.ClassName);
        return utils.CallStatic<bool>("AppInstalledAndLaunchable", activity, package);
    }

    [Fact]
    public void A_store_link_opens_the_store_page_whose_install_control_installs_the_package_for_good()
    {
        Assert.False(QueryPackage("com.example.other"));
        Application.OpenURL("market://details?id=com.example.other");
        var page = PlatformServices.Store!.Current!;
        Assert.Equal("com.example.other", page.PackageName);

        page.Install();
        page.Close();

        Assert.True(QueryPackage("com.example.other"));
        Assert.Null(PlatformServices.Store.Current);
        Assert.Contains("com.example.other", File.ReadAllLines(Path.Combine(DataFolder, InstalledPackages.FileName)));
        Assert.True(new InstalledPackages(DataFolder).IsInstalled("com.example.other"));
    }

    [Fact]
    public void An_install_that_cannot_be_saved_is_reported_and_holds_for_this_run()
    {
        // A folder where the list should be makes every write fail.
        Directory.CreateDirectory(Path.Combine(DataFolder, InstalledPackages.FileName));
        var packages = new InstalledPackages(DataFolder);
        packages.Install("com.example.other");

        Assert.True(packages.IsInstalled("com.example.other"));
        Assert.False(new InstalledPackages(DataFolder).IsInstalled("com.example.other"));
        Assert.True(LogLines.Contains("counts as installed for this run only"));
    }

    [Fact]
    public void The_install_test_without_an_activity_raises_a_java_exception()
    {
        using var utils = new JavaClass(InstallTest.ClassName);
        Assert.Equal("java.lang.NullPointerException", Assert.Throws<JavaException>(() => utils.CallStatic<bool>("AppInstalledAndLaunchable", null, "a.b")).JavaClassName);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.other", "com.example.other")]
    [InlineData("market://details?id=com.example.other", "com.example.other")]
    public void Store_links_and_play_store_pages_open_the_simulated_store_not_the_browser(string url, string package)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(PlatformServices.Store!, started.Add);
        Assert.True(opener.Open(url));
        Assert.Empty(started);
        Assert.Equal(package, PlatformServices.Store!.Current!.PackageName);
    }

    [Theory]
    [InlineData("https://example.com/game?id=1&x=2", "https://example.com/game?id=1&x=2")]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.other&hl=de", "https://play.google.com/store/apps/details?id=com.example.other&hl=de")]
    [InlineData("http://play.google.com/store/apps/details?id=com.example.other", "http://play.google.com/store/apps/details?id=com.example.other")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    public void Web_links_start_the_browser_directly_with_the_url_as_one_argument(string url, string passed)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(PlatformServices.Store!, started.Add);
        Assert.True(opener.Open(url));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([passed], info.ArgumentList);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("market://search?q=pellivar")]
    [InlineData("market://details?id=com.example;rm -rf ~")]
    [InlineData("not a url")]
    public void Other_links_are_refused_with_a_warning(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(PlatformServices.Store!, started.Add);
        Assert.False(opener.Open(url));
        Assert.Empty(started);
        Assert.Null(PlatformServices.Store!.Current);
        Assert.True(LogLines.Contains("URL opener: refused"));
    }

    [Fact]
    public void The_device_identifier_survives_a_restart_and_a_corrupt_one_is_kept_aside()
    {
        var first = SystemInfo.deviceUniqueIdentifier;
        SystemInfo.Load(DataFolder);
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", first);

        File.WriteAllText(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName), "garbage");
        SystemInfo.Load(DataFolder);
        Assert.NotEqual(first, SystemInfo.deviceUniqueIdentifier);
        Assert.Equal("garbage", File.ReadAllText(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName + ".corrupt")));
        Assert.Equal(DeviceType.Desktop, SystemInfo.deviceType);

        File.Delete(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName));
        Directory.CreateDirectory(Path.Combine(DataFolder, SystemInfo.DeviceIdFileName));
        SystemInfo.Load(DataFolder);
        Assert.Matches("^[0-9a-f]{32}$", SystemInfo.deviceUniqueIdentifier);
        Assert.True(LogLines.Contains("the identifier holds for this run only"));
    }
}
