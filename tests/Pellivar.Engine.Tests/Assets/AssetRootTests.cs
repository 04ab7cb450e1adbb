/*
 * Pins down the order in which AssetRoot.Find looks for the assets folder: the environment
 * variable, then beside the executable, then up through the parent folders. Each test builds a
 * small tree in a temporary folder and passes its own lookup function, so the machine's real
 * variable plays no part.
 */
using Pellivar.Engine.Assets;
using Pellivar.Engine.Tests.Storage;

namespace Pellivar.Engine.Tests.Assets;

public sealed class AssetRootTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_environment_variable_wins_over_folders_found_on_disk()
    {
        var own = Directory.CreateDirectory(_folder.File("mine")).FullName;
        Directory.CreateDirectory(_folder.File("bin/assets"));

        Assert.Equal(own, AssetRoot.Find(_ => own, _folder.File("bin")));
    }

    [Fact]
    public void Next_to_the_executable_comes_before_a_checkout_further_up()
    {
        // Both folders exist, so the test fails if the search prefers the outer one.
        var beside = Directory.CreateDirectory(_folder.File("repo/out/app/assets")).FullName;
        Directory.CreateDirectory(_folder.File("repo/assets"));

        Assert.Equal(beside, AssetRoot.Find(_ => null, _folder.File("repo/out/app")));
    }

    [Fact]
    public void Walking_up_finds_the_checkout_s_assets_folder()
    {
        var repoAssets = Directory.CreateDirectory(_folder.File("repo/assets")).FullName;
        // The search has to climb five levels from net10.0 to reach repo.
        var bin = Directory.CreateDirectory(_folder.File("repo/src/App/bin/Debug/net10.0")).FullName;

        Assert.Equal(repoAssets, AssetRoot.Find(_ => null, bin));
    }

    [Fact]
    public void A_source_folder_named_Assets_is_not_taken_for_the_assets_folder()
    {
        var repoAssets = Directory.CreateDirectory(_folder.File("repo/assets")).FullName;
        // Lies only one level above bin, so the upward search meets it before repo/assets; a match
        // that ignored case would stop here.
        Directory.CreateDirectory(_folder.File("repo/tests/Engine.Tests/Assets"));
        var bin = Directory.CreateDirectory(_folder.File("repo/tests/Engine.Tests/bin")).FullName;

        Assert.Equal(repoAssets, AssetRoot.Find(_ => null, bin));
    }

    [Fact]
    public void A_variable_naming_no_folder_is_a_clear_error()
    {
        // Only a path, never created; the message must name both it and the variable.
        var missing = _folder.File("nowhere");

        var e = Assert.Throws<AssetException>(() => AssetRoot.Find(_ => missing, _folder.Path));

        Assert.Contains(AssetRoot.EnvironmentVariable, e.Message);
        Assert.Contains(missing, e.Message);
    }
}
