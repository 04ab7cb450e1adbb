using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Developer aid: G saves the screen as it is, H at five times its resolution, numbered files in
/// the data folder's screenshot folder. Main thread only.
/// </summary>
public sealed class TakeScreenShot : MonoBehaviour
{
    /// <summary>Folder under the data folder that receives the pictures.</summary>
    public const string FolderName = "Screenshots";

    public const int HighResolutionFactor = 5;

    /// <summary>Key code of G; the keys are fixed, this only records it.</summary>
    public int key = (int)KeyCode.G;

    /// <summary>Screen size used in the last file name, "width" X "height".</summary>
    public string resolution = "";

    /// <summary>Every frame: a press of G or H this frame takes a picture.</summary>
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.G)) Take("_ScreenShot-", 1);
        if (Input.GetKeyDown(KeyCode.H)) Take("_HIGH_ScreenShot-", HighResolutionFactor);
    }

    /// <summary>
    /// Saves this frame as the next numbered file and advances the stored "number". Returns the
    /// file's full path, or none when the folder cannot be made (the number is then kept).
    /// </summary>
    public string? Take(string kind, int superSize)
    {
        resolution = Screen.width.ToString(CultureInfo.InvariantCulture) + "X" + Screen.height.ToString(CultureInfo.InvariantCulture);
        var number = PlayerPrefs.GetInt(GameKeys.Number, 0);
        var fileName = Application.productName + kind + resolution + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png";
        var folder = ScreenCapture.ResolvePath(FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot not taken: cannot make the folder {folder}: {e.Message}");
            return null;
        }
        var path = Path.Combine(folder, fileName);
        ScreenCapture.CaptureScreenshot(path, superSize);
        PlayerPrefs.SetInt(GameKeys.Number, StoredRanges.Add(number, 1));
        Log.Info($"screenshot: {path}");
        return path;
    }
}
