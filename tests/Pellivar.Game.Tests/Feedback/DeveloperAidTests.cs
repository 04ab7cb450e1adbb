/*
 * Tests the screenshot keys and the level jump panel on bare objects, with scripted input in place
 * of a keyboard and pointer. The constructor sends captures to a recorder, points the data path at
 * a temporary folder and fixes the screen size, on which file names and click positions depend.
 * The jump tests use build lists made in code and check the stored keys, the active scene and the
 * log together.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Feedback;

public sealed class DeveloperAidTests : EngineTest
{
    /// <summary>
    /// Notes each path and scale but writes no image, so the test can check the target folder but
    /// not a file.
    /// </summary>
    private sealed class RecordingCapture : IScreenCaptureBackend
    {
        public readonly List<(string Path, int SuperSize)> Shots = [];
        public void Capture(string path, int superSize) => Shots.Add((path, superSize));
    }

    private readonly ScriptedInputSource _input = new();
    private readonly RecordingCapture _capture = new();
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("pellivar-aids-").FullName;

    public DeveloperAidTests()
    {
        EngineLoop.AddSystem(new InputSystem(_input, new EventSystem()));
        ScreenCapture.backend = _capture;
        Application.persistentDataPath = _dataFolder;
        Screen.SetSize(1080, 1920);
    }

    public override void Dispose()
    {
        // The engine is shut down first, so that nothing in it still uses the folder when it is
        // deleted.
        base.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>
    /// The stored number names the file and is then raised by one: a stored 4 gives "-4.png" and
    /// leaves 5, while no stored number gives "-0.png" and leaves 1. H differs from G in the
    /// "_HIGH" part and a scale of 5.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.G, null, "_ScreenShot-1080X1920-0.png", 1)]
    [InlineData(KeyCode.G, 4, "_ScreenShot-1080X1920-4.png", 1)]
    [InlineData(KeyCode.H, null, "_HIGH_ScreenShot-1080X1920-0.png", 5)]
    public void AScreenshotKeyWritesTheNextNumberedFileInTheScreenshotFolder(KeyCode key, int? storedNumber, string nameEnd, int superSize)
    {
        if (storedNumber is { } n) PlayerPrefs.SetInt(GameKeys.Number, n);
        var shooter = new GameObject("Shots").AddComponent<TakeScreenShot>();
        // Lets the component start before the key event arrives.
        Frames(1);

        _input.Push(InputEvent.KeyDown(key));
        Frames(1);

        var (path, size) = Assert.Single(_capture.Shots);
        Assert.Equal(Path.Combine(_dataFolder, TakeScreenShot.FolderName, Application.productName + nameEnd), path);
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.Equal(superSize, size);
        Assert.Equal((storedNumber ?? 0) + 1, PlayerPrefs.GetInt(GameKeys.Number));
        Assert.Equal("1080X1920", shooter.resolution);
    }

    [Fact]
    public void TypingThreeAndPressingJumpStoresBothKeysAndOpensSceneThree()
    {
        var opened = -1;
        SceneManager.DeterministicLoads = true;
        // Building scene i writes i to opened, so 3 means that scene 3 was the last one built and
        // -1 that none was.
        SceneManager.SetBuildList(Enumerable.Range(0, 5)
            .Select(i => (ISceneSource)new CodeSceneSource($"Scene{i}", _ => opened = i)).ToList());
        var panel = new GameObject("Jump").AddComponent<JumpLevel>();
        Frames(1);

        // GUI rectangles count from the top-left; pointer events from the bottom-left.
        Click(panel.textRect);
        // The click, the typing and the button press each get a frame, because the field must have
        // the focus before the text arrives and hold the text before the jump reads it.
        Frames(1);
        _input.Type("3");
        Frames(1);
        Click(panel.btnRect);
        Frames(3);

        Assert.Equal("3", panel.level);
        Assert.Equal(3, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.Equal(3, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));
        Assert.Equal(3, opened);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.True(EngineObject.IsAlive(panel), "the panel survives the load");
    }

    /// <summary>
    /// Fractions, exponents and hex are refused along with plain words, and so is 99999999999,
    /// which is beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("3.5")]
    [InlineData("1e2")]
    [InlineData("0x3")]
    [InlineData("99999999999")]
    public void JumpTextThatIsNotAWholeNumberStoresAndOpensNothing(string text)
    {
        SceneManager.SetBuildList([new CodeSceneSource("Boot", _ => { }), new CodeSceneSource("Level", _ => { })]);
        // Makes scene 0 active first, so that index 0 at the end shows that no jump took place.
        SceneManager.LoadScene(0);
        Frames(2);
        var panel = new GameObject("Jump").AddComponent<JumpLevel>();
        panel.level = text;

        Assert.False(panel.Jump());
        Frames(2);

        // HasKey tells a key that was never written from one that holds the default value.
        Assert.False(PlayerPrefs.HasKey(GameKeys.Level));
        Assert.False(PlayerPrefs.HasKey(GameKeys.ContinueLevelNumber));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains(LogLines.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("not a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void AJumpPastTheSceneListStoresTheKeysAndReportsTheMissingScene()
    {
        SceneManager.SetBuildList([new CodeSceneSource("Boot", _ => { }), new CodeSceneSource("Level", _ => { })]);
        SceneManager.LoadScene(0);
        Frames(2);
        var panel = new GameObject("Jump").AddComponent<JumpLevel>();
        panel.level = "7";

        // The text is a valid number, so both keys are stored even though the list has only scenes
        // 0 and 1. The false result tells of the missing scene, not of bad text.
        Assert.False(panel.Jump());
        Frames(2);

        Assert.Equal(7, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.Equal(7, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains(LogLines.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("no scene #7", StringComparison.Ordinal));
    }

    private void Click(Rect guiRect)
    {
        var x = guiRect.x + guiRect.width / 2;
        // Turns the rectangle's centre upside down: on a screen 1920 high, a rectangle at y 100
        // with height 40 has its centre at 120 from the top, so the click goes to 1800.
        var y = Screen.height - (guiRect.y + guiRect.height / 2);
        _input.Click(x, y);
    }
}
