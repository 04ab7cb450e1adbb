using System.Numerics;

namespace Pellivar.Engine.Serialization;

/// <summary>A checked scene or template file, ready to be built; holds no engine objects.</summary>
internal sealed class SceneModel(string file, IReadOnlyList<ObjectPlan> roots)
{
    public string File { get; } = file;

    public IReadOnlyList<ObjectPlan> Roots { get; } = roots;
}

/// <summary>One object of a file: its own values, or a template instance with overrides.</summary>
internal sealed class ObjectPlan
{
    public required string Path { get; init; }
    public required int Line { get; init; }
    public string? Name { get; init; }
    public string? Tag { get; init; }
    public int? Layer { get; init; }
    public bool? Active { get; init; }
    public Vector3? Position { get; init; }
    public Vector3? Rotation { get; init; }
    public Vector3? Scale { get; init; }
    public bool Rect { get; init; }
    public FieldSetter[] RectFields { get; init; } = [];
    public IReadOnlyList<ComponentPlan> Components { get; init; } = [];
    public IReadOnlyList<ObjectPlan> Children { get; init; } = [];
    public string? Template { get; init; }
    public IReadOnlyList<OverridePlan> Overrides { get; init; } = [];
    public RepeatPlan? Repeat { get; init; }
}

/// <summary>A component to add, or (in an override) to change, with its field values.</summary>
internal sealed record ComponentPlan(Type Type, int Line, FieldSetter[] Fields, bool? Enabled);

/// <summary>Changes to the object at <see cref="ChildPath"/> of a template instance ("" for its root).</summary>
internal sealed record OverridePlan(string ChildPath, int Line, bool? Active, IReadOnlyList<ComponentPlan> Components);

/// <summary>
/// Places <see cref="Count"/> copies of an object on a grid: along x in rows of
/// <see cref="Columns"/>, rows up along y, and (when <see cref="Rows"/> is set) layers along z.
/// </summary>
internal sealed record RepeatPlan(int Count, int Columns, int Rows, Vector3 Spacing)
{
    public Vector3 Offset(int index)
    {
        var column = index % Columns;
        var row = index / Columns;
        var layer = 0;
        if (Rows > 0)
        {
            layer = row / Rows;
            row %= Rows;
        }
        return new Vector3(column * Spacing.X, row * Spacing.Y, layer * Spacing.Z);
    }
}
