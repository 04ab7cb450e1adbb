using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace CrossPromotion.Core;

/// <summary>
/// The singleton base for plain (non-component) classes: <see cref="Instance"/> constructs the
/// one object of the running engine on first use and keeps it for the engine's life. Callable
/// from any thread of the engine.
/// </summary>
public abstract class CP_Singleton<T> where T : class, new()
{
    private static readonly object objLock = new();
    private static readonly EngineLocal<T?> Live = new();

    public static T Instance
    {
        get
        {
            lock (objLock)
            {
                if (Live.Value is { } instance) return instance;
                instance = new T();
                Live.Value = instance;
                Log.Info("New Instance:" + instance + " Hash :" + instance.GetHashCode());
                return instance;
            }
        }
    }
}

/// <summary>A type that builds its own singleton instance.</summary>
public interface IOverirdeInstance
{
    void CreatInstance();
}
