/*
 * Serialises an object or a JsonNode tree with one shared set of options, creates the target
 * folder if needed and replaces an existing file.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillix.ContentBuilder.Data;

/// <summary>Writes JSON the same way every time: two-space indent, LF line ends, UTF-8 without BOM, final newline.</summary>
public static class JsonOut
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write<T>(string path, T value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string text = JsonSerializer.Serialize(value, Options) + "\n";
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(false));
    }

    public static void WriteNode(string path, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString(Options) + "\n", new System.Text.UTF8Encoding(false));
    }
}
