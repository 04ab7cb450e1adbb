/*
 * Parses JSON bytes into a tree of nodes that each know the 1-based line where they begin.
 * JsonTree.Parse moves one Utf8JsonReader through the recursive ReadValue, which looks up each
 * token's line in a LineTable built from the same bytes. Scalars keep their text, so the code that
 * knows the target type does the conversion. Syntax errors from the reader come out of Parse as
 * SceneFileException, with line and column put into 1-based form.
 */
using System.Text;
using System.Text.Json;

namespace Pellivar.Engine.Serialization;

/// <summary>A parsed JSON value that remembers its line, so errors can point into the file.</summary>
internal abstract class JsonTreeNode(int line)
{
    public int Line { get; } = line;

    public abstract string KindName { get; }
}

internal sealed class JsonTreeObject(int line, List<JsonTreeMember> members) : JsonTreeNode(line)
{
    public IReadOnlyList<JsonTreeMember> Members { get; } = members;

    public override string KindName => "an object";

    /// <summary>
    /// Names match by exact case, and since the parser refuses repeated keys there is at most one
    /// hit. Null means the key is absent; a key written with a JSON null gives a node of kind Null
    /// instead.
    /// </summary>
    public JsonTreeNode? Get(string name)
    {
        foreach (var m in Members)
            if (m.Name == name) return m.Value;
        return null;
    }
}

internal readonly record struct JsonTreeMember(string Name, int Line, JsonTreeNode Value);

internal sealed class JsonTreeArray(int line, List<JsonTreeNode> items) : JsonTreeNode(line)
{
    public IReadOnlyList<JsonTreeNode> Items { get; } = items;

    public override string KindName => "a list";
}

internal enum ScalarKind { String, Number, Bool, Null }

/// <summary>A string, number (kept as its text, so nothing is rounded before the target type is known), bool or null.</summary>
internal sealed class JsonTreeValue(int line, ScalarKind kind, string text) : JsonTreeNode(line)
{
    public ScalarKind Kind { get; } = kind;

    /// <summary>
    /// Strings are unescaped here and numbers are as written, so 1e3 stays "1e3". The text "true"
    /// can come from a string or a bool; only Kind tells them apart.
    /// </summary>
    public string Text { get; } = text;

    public override string KindName => Kind switch
    {
        ScalarKind.String => $"the text \"{Text}\"",
        ScalarKind.Number => $"the number {Text}",
        ScalarKind.Bool => Text,
        _ => "null",
    };
}

internal static class JsonTree
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>Parses a whole file; syntax errors and repeated keys throw <see cref="SceneFileException"/>.</summary>
    public static JsonTreeNode Parse(byte[] bytes, string file)
    {
        var lines = new LineTable(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read()) throw new SceneFileException(file, 1, null, null, "the file is empty");
            var root = ReadValue(ref reader, lines, file);
            // ReadValue stops on the root's last token, so without this further Read anything
            // after the root would go unnoticed.
            if (reader.Read()) throw new SceneFileException(file, lines.LineOf(reader.TokenStartIndex), null, null, "more than one value at the top level");
            return root;
        }
        catch (JsonException e)
        {
            // The reader's own message ends with its 0-based position; give a 1-based column instead.
            var reason = e.Message.Split(" LineNumber:")[0].TrimEnd('.', ' ');
            var column = e.BytePositionInLine is { } c ? $" (column {c + 1})" : "";
            throw new SceneFileException(file, (int)(e.LineNumber ?? -1) + 1, null, null, $"not valid JSON: {reason}{column}", e);
        }
    }

    /// <summary>
    /// The reader is a struct, so it goes by ref to keep its position across the recursion. It
    /// stands on the value's first token on entry and on its last on return; both loops depend on
    /// that.
    /// </summary>
    private static JsonTreeNode ReadValue(ref Utf8JsonReader reader, LineTable lines, string file)
    {
        var line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var members = new List<JsonTreeMember>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var name = reader.GetString()!;
                        var nameLine = lines.LineOf(reader.TokenStartIndex);
                        if (members.Any(m => m.Name == name)) throw new SceneFileException(file, nameLine, null, name, "the key appears twice in one object");
                        // Steps from the key to its value; input that ends here makes the reader
                        // throw, so the result needs no check.
                        reader.Read();
                        members.Add(new JsonTreeMember(name, nameLine, ReadValue(ref reader, lines, file)));
                    }
                    return new JsonTreeObject(line, members);
                }
            case JsonTokenType.StartArray:
                {
                    var items = new List<JsonTreeNode>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref reader, lines, file));
                    return new JsonTreeArray(line, items);
                }
            case JsonTokenType.String: return new JsonTreeValue(line, ScalarKind.String, reader.GetString()!);
            case JsonTokenType.Number: return new JsonTreeValue(line, ScalarKind.Number, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True: return new JsonTreeValue(line, ScalarKind.Bool, "true");
            case JsonTokenType.False: return new JsonTreeValue(line, ScalarKind.Bool, "false");
            case JsonTokenType.Null: return new JsonTreeValue(line, ScalarKind.Null, "null");
            default: throw new SceneFileException(file, line, null, null, $"unexpected {reader.TokenType}");
        }
    }

    // Byte offsets where lines start, to turn a token's offset into a line number.
    private sealed class LineTable
    {
        private readonly List<long> _starts = [0];

        public LineTable(byte[] bytes)
        {
            for (var i = 0; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') _starts.Add(i + 1);
        }

        public int LineOf(long offset)
        {
            var index = _starts.BinarySearch(offset);
            return (index >= 0 ? index : ~index - 1) + 1;
        }
    }
}
