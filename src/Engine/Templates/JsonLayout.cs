/*
 * Turns a JSON tree into indented text that ends in a newline. Write recurses through the tree: it
 * asks Inline for a one-line form, uses it if it is short enough, and otherwise opens the array or
 * object and puts each child on a line of its own, two spaces deeper per level.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Templates;

/// <summary>
/// Lays out template JSON for people: one object entry or member per line, short values (vectors, references,
/// small records) on one line, so files stay readable and diff well.
/// </summary>
internal static class JsonLayout
{
    /// <summary>
    /// Counts the characters of the value alone; indentation, the key before it and a trailing
    /// comma come on top.
    /// </summary>
    const int InlineLimit = 96;
    static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(node, sb, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void Write(JsonNode? node, StringBuilder sb, int indent)
    {
        var inline = Inline(node);
        if (inline is not null && inline.Length <= InlineLimit)
        {
            sb.Append(inline);
            return;
        }
        var pad = new string(' ', (indent + 1) * 2);
        var close = new string(' ', indent * 2);
        if (node is JsonArray array)
        {
            sb.Append("[\n");
            for (int i = 0; i < array.Count; i++)
            {
                sb.Append(pad);
                Write(array[i], sb, indent + 1);
                sb.Append(i < array.Count - 1 ? ",\n" : "\n");
            }
            sb.Append(close).Append(']');
            return;
        }
        var obj = (JsonObject)node!;
        sb.Append("{\n");
        int n = 0;
        foreach (var (key, value) in obj)
        {
            sb.Append(pad).Append(JsonSerializer.Serialize(key, Compact)).Append(": ");
            Write(value, sb, indent + 1);
            // JSON allows no trailing comma, so the last member gets only the line break.
            sb.Append(++n < obj.Count ? ",\n" : "\n");
        }
        sb.Append(close).Append('}');
    }

    /// <summary>The one-line form when the node holds no object or array of objects deeper than one level.</summary>
    static string? Inline(JsonNode? node)
    {
        if (node is null) return "null";
        if (node is JsonValue) return node.ToJsonString(Compact);
        // Nesting decides before length does: { "position": [0, 1, 0] } has depth 2 and may stay
        // on one line, while an array around it has depth 3 and is broken up even when short.
        if (Depth(node) > 2) return null;
        return Spaced(node);
    }

    /// <summary>
    /// Counts container levels: a plain value or null is 0, an empty array or object 1.
    /// </summary>
    static int Depth(JsonNode? node) => node switch
    {
        JsonArray a => 1 + (a.Count == 0 ? 0 : a.Max(Depth)),
        JsonObject o => 1 + (o.Count == 0 ? 0 : o.Max(p => Depth(p.Value))),
        _ => 0,
    };

    static string Spaced(JsonNode? node) => node switch
    {
        JsonArray a => "[" + string.Join(", ", a.Select(Spaced)) + "]",
        JsonObject { Count: 0 } => "{}",
        JsonObject o => "{ " + string.Join(", ", o.Select(p => JsonSerializer.Serialize(p.Key, Compact) + ": " + Spaced(p.Value))) + " }",
        null => "null",
        _ => node.ToJsonString(Compact),
    };
}
