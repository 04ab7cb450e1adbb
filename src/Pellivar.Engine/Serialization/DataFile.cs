namespace Pellivar.Engine.Serialization;

/// <summary>
/// Reads a JSON data asset into a new object: the file is an object of field values by name
/// (the same values as in scene files, assets included); fields it leaves out keep their defaults.
/// </summary>
internal static class DataFile
{
    public static object Read(Type type, string file)
    {
        var root = JsonTree.Parse(File.ReadAllBytes(file), file);
        if (root is not JsonTreeObject o) throw new SceneFileException(file, root.Line, null, null, $"a data file is an object of {type.Name} fields, found {root.KindName}");
        var setters = FieldSetter.CompileAll(type, o, new FieldSite(file, null, type.Name));
        var instance = Activator.CreateInstance(type)!;
        foreach (var setter in setters) setter.Apply(instance, NoObjects.Instance);
        return instance;
    }
}
