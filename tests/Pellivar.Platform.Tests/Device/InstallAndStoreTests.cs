/*
 * Checks how a package becomes installed through the simulated store, what happens when the list
 * of installed packages cannot be read or written, where the URL opener sends each kind of link,
 * and how the device identifier file survives reloads and damage. The constructor installs the
 * platform before each test body, so the store and the Java classes are there when it starts. Some
 * tests go through those installed services, while others build InstalledPackages or UrlOpener
 * themselves to control their input. DataFolder and the captured log lines are the state they look
 * at afterwards.
 */
using System.Diagnostics;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Tests.Device;

public sealed class InstallAndStoreTests : PlatformTest
{
    public InstallAndStoreTests() => Install();

    /// <summary>
    /// Asks through the Java bridge with the current activity as argument, so the answer comes the
    /// way a game would get it and not from InstalledPackages directly. The handles are released in
    /// reverse order on return.
    /// </summary>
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
        // The package must be absent first, or the True at the end would not prove that
        // page.Install() did the work.
        Assert.False(QueryPackage("com.example.other"));
        Application.OpenURL("market://details?id=com.example.other");
        var page = PlatformServices.Store!.Current!;
        Assert.Equal("com.example.other", page.PackageName);

        page.Install();
        page.Close();

        Assert.True(QueryPackage("com.example.other"));
        Assert.Null(PlatformServices.Store.Current);
        // The name has to be in the file, and a newly built InstalledPackages has to find it
        // there, so the install does not depend on the object that made it.
        Assert.Contains("com.example.other", File.ReadAllLines(Path.Combine(DataFolder, InstalledPackages.FileName)));
        Assert.True(new InstalledPackages(DataFolder).IsInstalled("com.example.other"));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_list_that_cannot_be_read_is_never_replaced_by_an_install()
    {
        // Removing all mode bits stops only an ordinary user: root reads the file anyway, and
        // Windows does not support SetUnixFileMode.
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "file rights do not stop this user from reading");
        var list = Path.Combine(DataFolder, InstalledPackages.FileName);
        File.WriteAllText(list, "com.example.kept\n");
        File.SetUnixFileMode(list, UnixFileMode.None);

        // Built after the rights are gone, so this object cannot learn about com.example.kept. If
        // it wrote out its own list, that line would be lost.
        var packages = new InstalledPackages(DataFolder);
        packages.Install("com.example.other");

        Assert.True(packages.IsInstalled("com.example.other"));
        // Rights come back only so that the test can read the file and compare it; the install ran
        // without them.
        File.SetUnixFileMode(list, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("com.example.kept\n", File.ReadAllText(list));
        Assert.True(LogLines.Contains("is kept as it is"));
    }

    [Fact]
    public void An_install_that_cannot_be_saved_is_reported_and_holds_for_this_run()
    {
        // A folder where the list should be makes every write fail.
        Directory.CreateDirectory(Path.Combine(DataFolder, InstalledPackages.FileName));
        var packages = new InstalledPackages(DataFolder);
        packages.Install("com.example.other");

        Assert.True(packages.IsInstalled("com.example.other"));
        // A second object over the same folder does not know the package, so the first one holds
        // it in memory only.
        Assert.False(new InstalledPackages(DataFolder).IsInstalled("com.example.other"));
        Assert.True(LogLines.Contains("counts as installed for this run only"));
    }

    [Fact]
    public void The_install_test_without_an_activity_raises_a_java_exception()
    {
        using var utils = new JavaClass(InstallTest.ClassName);
        // The package name is filled in, so the activity is the only null passed to the Java side.
        Assert.Equal("java.lang.NullPointerException", Assert.Throws<JavaException>(() => utils.CallStatic<bool>("AppInstalledAndLaunchable", null, "a.b")).JavaClassName);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.other", "com.example.other")]
    [InlineData("market://details?id=com.example.other", "com.example.other")]
    public void Store_links_and_play_store_pages_open_the_simulated_store_not_the_browser(string url, string package)
    {
        // UrlOpener takes the process starter as a delegate. Passing started.Add collects what
        // would be launched, and no real browser runs.
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(PlatformServices.Store!, started.Add);
        Assert.True(opener.Open(url));
        Assert.Empty(started);
        Assert.Equal(package, PlatformServices.Store!.Current!.PackageName);
    }

    /// <summary>
    /// A Play Store page opens the simulated store in its plain https form with only an id. An
    /// added parameter such as hl=de, or http in place of https, sends it to the browser. In the
    /// last case the space reaches the browser as %20.
    /// </summary>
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
        // Without a shell nothing interprets characters such as & in the URL, and ArgumentList
        // keeps the whole URL as a single argument.
        Assert.False(info.UseShellExecute);
        Assert.Equal([passed], info.ArgumentList);
    }

    /// <summary>
    /// The refused cases are schemes that are neither web nor market, a market link that is no
    /// details page, a details link whose id holds characters no package name has, and text without
    /// a scheme.
    /// </summary>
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
    public void The_device_identifier_survives_a_restart_and_every_corrupt_one_is_kept_aside()
    {
        var first = SystemInfo.deviceUniqueIdentifier;
        // Loading again from the same folder plays the part of a restart, so the same identifier
        // can only come from the stored file.
        SystemInfo.Load(DataFolder);
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", first);
        var idFile = Path.Combine(DataFolder, SystemInfo.DeviceIdFileName);

        // Each Load meets text that is not 32 hex digits, sets it aside under a .corrupt- name and
        // writes a new identifier. Two rounds with different text show that the second backup does
        // not overwrite the first.
        File.WriteAllText(idFile, "garbage");
        SystemInfo.Load(DataFolder);
        File.WriteAllText(idFile, "more garbage");
        SystemInfo.Load(DataFolder);

        Assert.NotEqual(first, SystemInfo.deviceUniqueIdentifier);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier + "\n", File.ReadAllText(idFile));
        // GetFiles promises no order, so the backups are compared sorted by content.
        var backups = Directory.GetFiles(DataFolder, SystemInfo.DeviceIdFileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["garbage", "more garbage"], backups);
        Assert.Equal(DeviceType.Desktop, SystemInfo.deviceType);
        Assert.Empty(Directory.GetFiles(DataFolder, "*.saving"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_device_identifier_is_refused_and_left_alone()
    {
        var idFile = Path.Combine(DataFolder, SystemInfo.DeviceIdFileName);
        // The platform's installation already stored an identifier here, and a directory cannot be
        // created while a file holds its name.
        File.Delete(idFile);
        Directory.CreateDirectory(idFile);

        var e = Assert.Throws<DataFileException>(() => SystemInfo.Load(DataFolder));

        Assert.Contains("is a folder", e.Message);
        Assert.True(Directory.Exists(idFile));
    }
}
