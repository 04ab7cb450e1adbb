/*
 * Checks how DataFolder.Resolve picks the data folder from the command line, the environment and
 * the platform. The environment is passed in as a lookup function, so the tests supply their own
 * values without changing the process's variables. They cover the order of the sources, the
 * fallback to the temporary folder, and the errors for an unusable or blank command-line value.
 */
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Engine.Tests.Storage;

public sealed class DataFolderTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// In each row "{0}" stands for the temporary folder. The order is command line, environment
    /// variable, XDG_DATA_HOME, then HOME; a relative XDG path or a blank variable is passed over.
    /// With windows set, LOCALAPPDATA is used although XDG_DATA_HOME and HOME are set too. The
    /// first two sources are taken as given, while the others get a Pellivar subfolder.
    /// </summary>
    [Theory]
    [InlineData("{0}/cli", "{0}/env", "{0}/xdg", "{0}/home", false, "{0}/cli")]
    [InlineData(null, "{0}/env", "{0}/xdg", "{0}/home", false, "{0}/env")]
    [InlineData(null, null, "{0}/xdg", "{0}/home", false, "{0}/xdg/Pellivar")]
    [InlineData(null, null, "relative/xdg", "{0}/home", false, "{0}/home/.local/share/Pellivar")]
    [InlineData(null, "", " ", "{0}/home", false, "{0}/home/.local/share/Pellivar")]
    [InlineData(null, null, "{0}/xdg", "{0}/home", true, "{0}/local/Pellivar")]
    public void The_folder_comes_from_the_first_source_that_is_set(string? cli, string? variable, string? xdg, string? home, bool windows, string expected)
    {
        // Null stays null, meaning the source is not set. Slashes become the separator of the
        // system running the test, so the paths compare equal there.
        string? Fill(string? s) => s?.Replace("{0}", _folder.Path).Replace('/', Path.DirectorySeparatorChar);
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = Fill(variable),
            ["XDG_DATA_HOME"] = Fill(xdg),
            ["HOME"] = Fill(home),
            ["LOCALAPPDATA"] = Fill("{0}/local"),
        };

        var resolved = DataFolder.Resolve(Fill(cli), k => environment.GetValueOrDefault(k), windows);

        Assert.Equal(Fill(expected), resolved);
        // Resolve also creates the folder; nothing in the test did.
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void Without_a_home_folder_it_falls_back_to_the_temporary_folder_with_a_warning()
    {
        var resolved = DataFolder.Resolve(null, _ => null, windows: false);

        Assert.Equal(Path.Combine(Path.GetTempPath(), "Pellivar"), resolved);
        Assert.Contains(resolved, Assert.Single(LogLines.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_a_clear_error_naming_it_and_its_source()
    {
        // A file already has this name, so creating a folder there fails. The message must also
        // name --data-dir, since the path came from the command line.
        var blocker = _folder.File("taken");
        File.WriteAllText(blocker, "a file where the folder should be");

        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(blocker, _ => null, windows: false));

        Assert.Contains(blocker, e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// Null means the option was not given and lets the next source decide; a value that is given
    /// but blank is an error and does not fall through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_command_line_value_is_refused(string value) =>
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(value, _ => null, windows: false));
}
