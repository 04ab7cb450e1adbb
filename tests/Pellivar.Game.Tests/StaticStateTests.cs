using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests;

/// <summary>
/// The game keeps its state in the engine it runs in, so two engines never share a singleton, a
/// pacing value or a queue: no static field of the game may be written after start-up.
/// </summary>
public sealed class StaticStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void NoStaticFieldOfTheGameHoldsStateThatCanChange()
    {
        var offenders = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(Statics).Select(f => (Type: t, Field: f)))
            .Where(x => !x.Field.IsLiteral && (!x.Field.IsInitOnly || IsMutableCollection(x.Field.FieldType)))
            .Select(x => $"{x.Type.FullName}.{x.Field.Name} ({x.Field.FieldType.Name})")
            .ToList();
        Assert.True(offenders.Count == 0, "static state outside the engine:\n" + string.Join("\n", offenders));
    }

    // Lambda caches and the like, which hold no state of the game.
    private static bool IsCompilerGenerated(Type type) =>
        type.GetCustomAttribute<CompilerGeneratedAttribute>() is not null || (type.DeclaringType is { } outer && IsCompilerGenerated(outer));

    private static bool IsMutableCollection(Type type) =>
        type.IsArray || (typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string) && !IsImmutable(type)) || type == typeof(System.Text.StringBuilder);

    private static bool IsImmutable(Type type) =>
        type.Namespace == "System.Collections.Immutable" || type.Namespace == "System.Collections.Frozen";
}
