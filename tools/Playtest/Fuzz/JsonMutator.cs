/*
 * Parses a valid JSON text into a tree, picks one to three random damages, and writes the tree out
 * again with them applied. Removals and renames alter the tree at once. Replacements and repeats
 * are only noted against their nodes, since a JsonNode tree cannot hold text such as 00 or the
 * same member name twice; the writing pass puts them in. Byte damage, when drawn, comes last, on
 * the finished bytes.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Playtest.Fuzz;

/// <summary>
/// Damage to a JSON document that still looks like its own kind: a member deleted, repeated or renamed, a value of
/// another type, huge or tiny numbers, NaN and infinities, deep nesting, long or odd strings; then, at times, byte damage.
/// </summary>
internal static class JsonMutator
{
    /// <summary>
    /// Written out as raw text, so forms JSON forbids (00, 1., .5, +1) reach the reader unchanged.
    /// Others are valid but out of range: 2147483648 is one above the largest int, 1e39 is too
    /// large for a float.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "1e39", "-1e39", "1e999", "-1e999", "2147483648", "-2147483649", "9223372036854775808", "1e-400", "-0", "0.0000001",
        "3.4028236e38", "123456789012345678901234567890", "0", "-1", "1.5", "4294967296", "1E2", "00", "1.", ".5", "+1",
    };

    /// <summary>
    /// The bare names are not valid JSON; the quoted ones are valid strings where a number may be
    /// expected.
    /// </summary>
    private static readonly string[] NamedNumbers = { "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"1e39\"", "\"12\"" };

    private static readonly string[] OddStrings = { "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"a\\nb\"", "\"\\x41\"", "\"\"", "\"\u00e9\u4e2d\ud83d\ude00\"", "\"\\uD83D\\uDE00\"" };

    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true, Indented = true };

    /// <summary>A damaged copy of json: one to three changes of its structure, and byte damage one time in three.</summary>
    public static byte[] Mutate(System.Random random, string json)
    {
        JsonNode? root = JsonNode.Parse(json);
        // Keyed by node identity, so a note stays with its node when a later round renames it. A
        // second replacement of the same node overwrites the first.
        var changes = new Dictionary<JsonNode, string>(ReferenceEqualityComparer.Instance);
        var repeats = new HashSet<JsonNode>(ReferenceEqualityComparer.Instance);
        int n = 1 + random.Next(3);
        for (int i = 0; i < n && root != null; i++)
        {
            // Collected again each round because a removal or rename changes the tree. The root is
            // always in the list, so there is something to pick.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            JsonNode target = nodes[random.Next(nodes.Count)];
            switch (random.Next(9))
            {
                case 0 when target.Parent != null: Remove(target); break;
                case 1 when target.Parent != null: repeats.Add(target); break;
                case 2: changes[target] = OtherType(random, target); break;
                case 3: changes[target] = Numbers[random.Next(Numbers.Length)]; break;
                case 4: changes[target] = NamedNumbers[random.Next(NamedNumbers.Length)]; break;
                case 5: changes[target] = Deep(random); break;
                case 6: changes[target] = LongString(random); break;
                case 7: changes[target] = OddStrings[random.Next(OddStrings.Length)]; break;
                // The root also ends here when cases 0 and 1 turn it down; like an array element
                // it has no name, so that round changes nothing.
                default: if (target.Parent is JsonObject parent) Rename(random, parent, target); break;
            }
        }
        byte[] bytes = Write(root, changes, repeats);
        return random.Next(3) == 0 ? ByteMutator.Damage(random, bytes) : bytes;
    }

    /// <summary>
    /// Lists parents before children. A JSON null is a null reference here, so it is skipped and
    /// cannot be picked as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
            foreach (var (_, v) in o)
                if (v != null) Collect(v, into);
        if (node is JsonArray a)
            foreach (JsonNode? v in a)
                if (v != null) Collect(v, into);
    }

    private static void Remove(JsonNode node)
    {
        if (node.Parent is JsonObject o) o.Remove(node.GetPropertyName());
        else if (node.Parent is JsonArray a) a.Remove(node);
    }

    private static void Rename(System.Random random, JsonObject parent, JsonNode node)
    {
        string name = node.GetPropertyName();
        string[] names = { "", name.ToUpperInvariant(), name + "x", "\u0000", new string('n', 1000) };
        string other = names[random.Next(names.Length)];
        // Covers a name that is already upper case, or already empty: nothing is renamed, and no
        // sibling is overwritten.
        if (parent.ContainsKey(other)) return;
        // The node must leave its parent first, as a JsonNode that still has one cannot be added
        // again. It comes back as the last member.
        parent.Remove(name);
        parent[other] = node;
    }

    private static string OtherType(System.Random random, JsonNode node)
    {
        string[] values = { "null", "true", "false", "0", "\"text\"", "[]", "{}", "[1,2,3]", "{\"a\":1}", "[null]", "[[1,2],[3]]" };
        string v;
        // Only the same text is ruled out, not the same type: true cannot stay true, but 5 may
        // become 0. At most one entry can match, so the loop ends.
        do v = values[random.Next(values.Length)];
        while (v == node.ToJsonString());
        return v;
    }

    private static string Deep(System.Random random)
    {
        // Gives 63 to 66, 1000, 100000 or 2 to 41 levels, on top of those already around the
        // replaced node. The first range straddles 64, the default depth limit of
        // System.Text.Json.
        int depth = random.Next(4) switch { 0 => 63 + random.Next(4), 1 => 1000, 2 => 100_000, _ => 2 + random.Next(40) };
        // Six characters a level fit the object form: five to open and one to close. Depth 2 gives
        // {"a":{"a":1}}.
        var b = new StringBuilder(depth * 6 + 2);
        bool objects = random.Next(2) == 0;
        for (int i = 0; i < depth; i++) b.Append(objects ? "{\"a\":" : "[");
        b.Append('1');
        for (int i = 0; i < depth; i++) b.Append(objects ? '}' : ']');
        return b.ToString();
    }

    private static string LongString(System.Random random)
    {
        int length = random.Next(3) switch { 0 => 1 << 20, 1 => 70_000, _ => 1000 + random.Next(5000) };
        var b = new StringBuilder(length + 2).Append('"');
        char c = (char)('a' + random.Next(26));
        // At every 97th position a coin toss may put a two-character newline escape in place of
        // the letter, so the text can outgrow length: 70000 by up to 722 characters.
        for (int i = 0; i < length; i++) b.Append(i % 97 == 0 && random.Next(2) == 0 ? "\\n" : c);
        return b.Append('"').ToString();
    }

    private static byte[] Write(JsonNode? root, Dictionary<JsonNode, string> changes, HashSet<JsonNode> repeats)
    {
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            // A document that is just null parses to a null root; the loop in Mutate then made no
            // change, and null is written back.
            if (root == null) w.WriteRawValue("null", skipInputValidation: true);
            else WriteNode(w, root, changes, repeats);
        }
        return stream.ToArray();
    }

    private static void WriteNode(Utf8JsonWriter w, JsonNode node, Dictionary<JsonNode, string> changes, HashSet<JsonNode> repeats)
    {
        // A replacement hides the whole subtree, so damage noted on nodes below it is not written.
        if (changes.TryGetValue(node, out string? raw))
        {
            w.WriteRawValue(raw, skipInputValidation: true);
            return;
        }
        switch (node)
        {
            case JsonObject o:
                w.WriteStartObject();
                foreach (var (name, v) in o)
                {
                    // Repeats are read by the parent and replacements by the node, so a node with
                    // both is written twice with the replaced text. A repeat inside a repeat gives
                    // four copies.
                    int times = v != null && repeats.Contains(v) ? 2 : 1;
                    for (int t = 0; t < times; t++)
                    {
                        w.WritePropertyName(name);
                        if (v == null) w.WriteNullValue();
                        else WriteNode(w, v, changes, repeats);
                    }
                }
                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                foreach (JsonNode? v in a)
                {
                    int times = v != null && repeats.Contains(v) ? 2 : 1;
                    for (int t = 0; t < times; t++)
                    {
                        if (v == null) w.WriteNullValue();
                        else WriteNode(w, v, changes, repeats);
                    }
                }
                w.WriteEndArray();
                break;
            default:
                node.WriteTo(w);
                break;
        }
    }
}
