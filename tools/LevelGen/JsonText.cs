using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mindora.Tools.LevelGen;

/// <summary>
/// Writes a JSON tree readably: short arrays and objects on one line, longer ones one entry per line.
/// Numbers are written in invariant culture so the files never depend on the machine's locale.
/// </summary>
public static class JsonText
{
    private const int InlineLimit = 100;

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>A number rounded to three decimals, the precision of every world coordinate in the files.</summary>
    public static JsonNode Num(double v) => JsonValue.Create(Math.Round(v, 3) + 0.0)!;

    public static JsonArray Vec(double x, double y) => [Num(x), Num(y)];

    private static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        string inline = Inline(node);
        if (inline.Length + indent * 2 <= InlineLimit || node is not (JsonArray or JsonObject))
        {
            sb.Append(inline);
            return;
        }
        string pad = new(' ', (indent + 1) * 2);
        if (node is JsonArray arr)
        {
            sb.Append("[\n");
            for (int i = 0; i < arr.Count; i++)
            {
                sb.Append(pad);
                Write(sb, arr[i], indent + 1);
                sb.Append(i + 1 < arr.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent * 2).Append(']');
        }
        else
        {
            var obj = (JsonObject)node;
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, value) in obj)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(key)).Append(": ");
                Write(sb, value, indent + 1);
                sb.Append(++i < obj.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent * 2).Append('}');
        }
    }

    private static string Inline(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        JsonObject o => o.Count == 0 ? "{}" : "{ " + string.Join(", ", o.Select(kv => JsonSerializer.Serialize(kv.Key) + ": " + Inline(kv.Value))) + " }",
        JsonValue v when v.TryGetValue<double>(out var d) => d.ToString("R", CultureInfo.InvariantCulture),
        JsonValue v when v.TryGetValue<int>(out var i) => i.ToString(CultureInfo.InvariantCulture),
        _ => node.ToJsonString(),
    };
}
