using Pellivar.Engine.Core;

namespace Pellivar.Platform;

/// <summary>Starting a stand-in afresh within one engine, as its set-up calls do.</summary>
internal static class EngineLocalExtensions
{
    /// <summary>
    /// Releases the current engine's value, then makes <paramref name="create"/>'s result the value
    /// (created after the release, so that it may take over a file or port the old one held); the
    /// engine releases the new value when it shuts down.
    /// </summary>
    public static TState Replace<T, TState>(this EngineLocal<T> local, Func<TState> create) where T : class?, IDisposable? where TState : class, T, IDisposable
    {
        local.ValueOrDefault?.Dispose();
        var fresh = create();
        local.Value = fresh;
        EngineContext.Current.DisposeOnShutdown(fresh);
        return fresh;
    }
}
