namespace Pellivar.Platform.Java;

/// <summary>
/// A handle on a Java object handed out by the bridge (a call result or a field value). Calls run
/// synchronously on the calling thread; a missing member raises <see cref="JavaException"/>.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private bool _disposed;

    internal JavaObject(SimulatedObject peer)
    {
        Peer = peer;
    }

    internal SimulatedObject Peer { get; }

    public string className => Peer.ClassName;

    public void Call(string methodName, params object?[] args) =>
        JavaBridge.Invoke(Members, Peer.ClassName, methodName, args, isStatic: false, typeof(void));

    public T? Call<T>(string methodName, params object?[] args) =>
        JavaBridge.Invoke<T>(Members, Peer.ClassName, methodName, args, isStatic: false);

    public T? Get<T>(string fieldName) => JavaBridge.GetField<T>(Members, Peer.ClassName, fieldName, isStatic: false);

    public void Set<T>(string fieldName, T value) => JavaBridge.SetField(Members, Peer.ClassName, fieldName, value, isStatic: false);

    /// <summary>Whether this handle and <paramref name="other"/> stand for the same Java object.</summary>
    public bool IsSameObject(JavaObject? other) => other is not null && ReferenceEquals(Peer, other.Peer);

    public void Dispose() => _disposed = true;

    /// <summary>The Java object's own text form, "class@hash".</summary>
    public override string ToString() => Peer.ToString();

    private JavaMemberTable Members
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return Peer.Members;
        }
    }
}
