namespace Pellivar.Game.Common;

/// <summary>Tags the common tools look objects up by.</summary>
public static class Tags
{
    /// <summary>The tag of the object whose camera the camera operations use.</summary>
    public static readonly string MainCamera = "MainCamera";
}
