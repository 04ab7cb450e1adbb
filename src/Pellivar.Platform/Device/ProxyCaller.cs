using Pellivar.Engine.Logging;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>Calls methods of managed proxies from a simulated SDK's own thread, in order.</summary>
internal sealed class ProxyCaller(BridgeThread thread, string sdkName)
{
    /// <summary>Queues a call of <paramref name="method"/> on the proxy <paramref name="target"/> reads when the call runs.</summary>
    public void Call(Func<JavaProxy?> target, string method, params object?[] args) =>
        thread.Post(() =>
        {
            var proxy = target();
            if (proxy is null) return;
            try
            {
                proxy.Invoke(method, args);
            }
            catch (Exception e)
            {
                // The Java side of a real bridge logs what the callback threw and carries on.
                Log.Error($"{sdkName}: callback {proxy.javaInterface}.{method} threw {e.GetType().Name}: {e.Message}");
            }
        });
}
