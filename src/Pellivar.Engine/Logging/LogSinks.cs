/*
 * Swaps in a whole array on each change, so a log write looping over the old one needs no lock.
 */
namespace Pellivar.Engine.Logging;

/// <summary>One engine's log destinations; read from any thread, changed rarely.</summary>
internal sealed class LogSinks
{
    /// <summary>
    /// Serialises changes; without it two concurrent adds could lose one.
    /// </summary>
    private readonly object _gate = new();
    private volatile ILogSink[] _sinks = [new ConsoleLogSink()];

    public ILogSink[] Current => _sinks;

    public void Add(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>
    /// Keeps the caller's array itself, so it must not be modified afterwards.
    /// </summary>
    public void Set(ILogSink[] sinks)
    {
        lock (_gate) _sinks = sinks;
    }
}
