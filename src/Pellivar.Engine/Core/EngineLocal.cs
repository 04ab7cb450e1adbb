namespace Pellivar.Engine.Core;

/// <summary>
/// A value each engine keeps for itself, for the layers above the engine (platform stand-ins, game
/// singletons) that need per-engine state behind a static name. Held in a static readonly field; the
/// value lives in the current engine and is created on first read there. Meant for values set
/// rarely (an instance, a state object): state that changes every frame belongs inside such an object.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int _slot = EngineLocalSlots.Next();
    private readonly Func<T>? _create;

    /// <summary>A value that starts as <paramref name="create"/>'s result in each engine (the default of <typeparamref name="T"/> without one).</summary>
    public EngineLocal(Func<T>? create = null) => _create = create;

    /// <summary>The current engine's value.</summary>
    public T Value
    {
        get => Read(EngineContext.Current);
        set => EngineContext.Current.SetLocal(_slot, Box.Of(value));
    }

    /// <summary>
    /// Starts the current engine's value afresh: the old one, if it is disposable, is released
    /// first (so that the new one may take over a file or port it held), then
    /// <paramref name="create"/>'s result becomes the value and is released with the engine.
    /// </summary>
    public TFresh Replace<TFresh>(Func<TFresh> create) where TFresh : T
    {
        var engine = EngineContext.Current;
        if (engine.GetLocal(_slot) is Box { Value: IDisposable old })
        {
            old.Dispose();
            engine.ForgetOnShutdown(old);
        }
        var fresh = create();
        engine.SetLocal(_slot, Box.Of(fresh));
        if (fresh is IDisposable disposable) engine.DisposeOnShutdown(disposable);
        return fresh;
    }

    /// <summary>The current engine's value, or the default of <typeparamref name="T"/> outside an engine (nothing is created).</summary>
    public T? ValueOrDefault => EngineContext.CurrentOrNull is { } engine && engine.GetLocal(_slot) is Box box ? box.Value : default;

    private T Read(EngineContext engine) => engine.GetLocal(_slot) is Box box ? box.Value : Create(engine);

    // Apart from Read, so that the closure is made only on the first read, not on every one.
    private T Create(EngineContext engine) => ((Box)engine.GetOrAddLocal(_slot, () =>
    {
        var value = _create is null ? default! : _create();
        if (value is IDisposable disposable) engine.DisposeOnShutdown(disposable);
        return Box.Of(value);
    })).Value;

    // A box even for reference types, so that a stored null reads as set rather than as "not yet created".
    private sealed class Box(T value)
    {
        public readonly T Value = value;

        public static Box Of(T value) => new(value);
    }
}

internal static class EngineLocalSlots
{
    private static int _last = -1;

    public static int Next() => Interlocked.Increment(ref _last);
}
