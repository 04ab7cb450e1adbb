namespace Pellivar.Engine.Serialization;

/// <summary>
/// A scene, template or data file that cannot be used. The message names the file, the JSON line
/// (when known), the object path and the field, then the problem.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, int line, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, line, objectPath, field, problem), inner)
    {
        File = file;
        Line = line;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based line in the file, or 0 when unknown.</summary>
    public int Line { get; }

    public string? ObjectPath { get; }

    /// <summary>The field as "Component.field", or another key of the object such as "position".</summary>
    public string? Field { get; }

    public string Problem { get; }

    private static string Compose(string file, int line, string? objectPath, string? field, string problem)
    {
        var where = line > 0 ? $"{file}:{line}" : file;
        var what = objectPath is null ? "" : $" object \"{objectPath}\"";
        if (field is not null) what += $"{(what.Length > 0 ? "," : "")} field \"{field}\"";
        return $"{where}:{what}{(what.Length > 0 ? ": " : " ")}{problem}";
    }
}
