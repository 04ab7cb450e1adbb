using Pellivar.Engine.Logging;

namespace CrossPromotion.Core;

/// <summary>
/// The singleton base for plain (non-component) classes: <see cref="Instance"/> constructs the
/// one object on first use and keeps it for the life of the process. Callable from any thread.
/// </summary>
public abstract class CP_Singleton<T> where T : class, new()
{
    private static readonly object objLock = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            lock (objLock)
            {
                if (instance is null)
                {
                    instance = new T();
                    Log.Info("New Instance:" + instance + " Hash :" + instance.GetHashCode());
                }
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
