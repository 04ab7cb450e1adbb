using System.Diagnostics.CodeAnalysis;

namespace Pellivar.Engine.Core;

/// <summary>The refusal of a call that mutates the world off the engine's main thread.</summary>
internal static class ThreadRule
{
    [DoesNotReturn]
    public static void Refuse(string member, int mainThreadId) => throw new InvalidOperationException(
        $"{member} must be called on the engine's main thread (thread {mainThreadId}), not on thread {Environment.CurrentManagedThreadId}");
}
