namespace Pellivar.Engine.Physics;

/// <summary>
/// The simulation's worker pool is one for the whole process and takes work from one caller at a
/// time. An engine that finds another engine's step or pass on it works on its own thread instead:
/// the outcome is the same either way, only slower. Taken and released on the same thread.
/// </summary>
internal static class SharedWorkers
{
    private static readonly Lock Gate = new();

    public static bool TryTake() => Gate.TryEnter();

    public static void Release() => Gate.Exit();
}
