/*
 * Turns one valid JSON text into a lazy sequence of damaged byte arrays, labelled with path and
 * kind. Of parses the text once, Walk finds the values with the steps leading to them, and Mutate,
 * Delete and Repeated build one Mutant from such a step list, using Parent to reach the container.
 * The parsed tree is shared by the whole run and must stay unchanged while Walk iterates over it,
 * so Mutate and Delete alter clones and Repeated only reads. Fixed seeds make the sequence
 * repeatable for the same text and rate.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QX.Game.Tests.Levels;

/// <summary>
/// Damaged copies of a content file, made by walking its JSON tree: for every value, deleted, null, of the wrong
/// type, huge, and (for members) repeated; for the whole file, other encodings and truncations.
/// </summary>
internal static class ContentMutants
{
    /// <summary>
    /// Holds bytes rather than text, because some mutants are not valid UTF-8. The short ToString
    /// keeps the byte array out of test messages.
    /// </summary>
    public sealed record Mutant(string Path, string Kind, byte[] Bytes)
    {
        public override string ToString() => $"{Kind} at {Path}";
    }

    /// <summary>One step from a node to a child: a member name or an array index.</summary>
    private readonly record struct Step(string? Member, int Index);

    /// <summary>
    /// Comments and trailing commas are accepted on reading but lost in the tree, so the per-value
    /// mutants come out as plain compact JSON. The whole-file mutants keep them.
    /// </summary>
    private static readonly JsonDocumentOptions s_Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonNode Parse(string i_Text) => JsonNode.Parse(i_Text, documentOptions: s_Options)!;

    /// <summary>Every value below the root, with its path, in document order.</summary>
    public static List<string> Paths(string i_Text) => [.. Walk(Parse(i_Text), []).Select(v => PathOf(v.Steps))];

    /// <summary>
    /// Every path gets null, delete, wrong type and both huge numbers; the other kinds go to one path in
    /// <paramref name="i_SampleOneIn"/>, drawn with a fixed seed. The whole-file mutants are always made.
    /// </summary>
    public static IEnumerable<Mutant> Of(string i_Text, int i_SampleOneIn = 1)
    {
        var root = Parse(i_Text);
        var sample = new Random(23);
        foreach (var (steps, value) in Walk(root, []))
        {
            string path = PathOf(steps);
            yield return Mutate(root, steps, path, "null", _ => (JsonNode?)null);
            yield return Delete(root, steps, path);
            yield return Mutate(root, steps, path, "wrong type", WrongType);
            yield return Mutate(root, steps, path, "huge int", _ => JsonValue.Create(int.MaxValue));
            // 1e39 is above the largest float, about 3.4e38, but within the range of a double.
            yield return Mutate(root, steps, path, "huge float", _ => JsonNode.Parse("1e39"));
            // Next(1) can only return 0, so the default rate samples every path. With 10, about
            // one path in ten goes on to the kinds below.
            if (sample.Next(i_SampleOneIn) != 0) continue;
            // An array becomes an empty object and anything else an empty array, so the container
            // kind is wrong as well.
            yield return Mutate(root, steps, path, "wrong type 2", v => v is JsonArray ? new JsonObject() : new JsonArray());
            yield return Mutate(root, steps, path, "huge size", Huge);
            // An array element has no name that could be written twice.
            if (steps[^1].Member is not null)
            {
                yield return Repeated(root, steps, path, "repeated", value?.DeepClone());
                yield return Repeated(root, steps, path, "repeated other", WrongType(value));
            }
        }

        byte[] utf8 = Encoding.UTF8.GetBytes(i_Text);
        // GetBytes writes no byte order mark, so the preamble is put in front by hand.
        yield return new Mutant("$", "UTF-16 LE", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(i_Text)]);
        yield return new Mutant("$", "UTF-16 BE", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(i_Text)]);
        yield return new Mutant("$", "UTF-16 LE without mark", Encoding.Unicode.GetBytes(i_Text));
        yield return new Mutant("$", "UTF-32", [.. Encoding.UTF32.GetPreamble(), .. Encoding.UTF32.GetBytes(i_Text)]);
        yield return new Mutant("$", "UTF-8 with mark", [.. Encoding.UTF8.GetPreamble(), .. utf8]);
        // Latin-1 bytes of non-ASCII text in a string
        int quote = i_Text.IndexOf(": \"", StringComparison.Ordinal) + 3;
        // In Latin-1 the É is the single byte 0xC9. UTF-8 would need a continuation byte after it,
        // but a t follows, so the bytes are not valid UTF-8.
        yield return new Mutant("$", "Latin-1", Encoding.Latin1.GetBytes(i_Text[..quote] + "Été " + i_Text[quote..]));
        var random = new Random(9);
        for (int i = 0; i < 16; i++)
        {
            // The first cut drops just the last byte. The others keep between 1 and length - 2
            // bytes, and may fall inside a character of several bytes.
            int cut = i == 0 ? utf8.Length - 1 : random.Next(1, utf8.Length - 1);
            yield return new Mutant("$", string.Create(CultureInfo.InvariantCulture, $"truncated at {cut}"), utf8[..cut]);
        }
    }

    /// <summary>
    /// Strings and numbers swap types, so 5 becomes the string "12". Booleans and null take the
    /// last arm and become "yes".
    /// </summary>
    private static JsonNode? WrongType(JsonNode? i_Value) => i_Value switch
    {
        JsonObject => JsonValue.Create(1),
        JsonArray => JsonValue.Create("list"),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(12),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("12"),
        _ => JsonValue.Create("yes"),
    };

    // more of everything: a list far past any cap, a very long string, a very large number
    private static JsonNode? Huge(JsonNode? i_Value)
    {
        switch (i_Value)
        {
            case JsonArray { Count: > 0 } list:
                var many = new JsonArray();
                // The list's own elements are repeated in turn, so every entry is well formed and
                // only the count is extreme. They are cloned because a node can have one parent
                // only.
                for (int i = 0; i < 2000; i++) many.Add(list[i % list.Count]?.DeepClone());
                return many;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                return JsonValue.Create(new string('x', 20_000));
            // Objects, booleans, null, numbers and empty arrays end here. The number is large but
            // still fits a float.
            default:
                return JsonNode.Parse("3.0e38");
        }
    }

    /// <summary>
    /// Yields a child before what lies below it, and never the root itself. Scalars and null match
    /// no case and end the descent.
    /// </summary>
    private static IEnumerable<(List<Step> Steps, JsonNode? Value)> Walk(JsonNode? i_Node, List<Step> i_Steps)
    {
        switch (i_Node)
        {
            case JsonObject o:
                foreach (var (name, child) in o)
                {
                    // Each child gets a new list, so a list already yielded does not change as the
                    // walk goes on. The index -1 marks a member step.
                    var steps = new List<Step>(i_Steps) { new(name, -1) };
                    yield return (steps, child);
                    foreach (var below in Walk(child, steps)) yield return below;
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    var steps = new List<Step>(i_Steps) { new(null, i) };
                    yield return (steps, a[i]);
                    foreach (var below in Walk(a[i], steps)) yield return below;
                }
                break;
        }
    }

    /// <summary>
    /// The steps a, 0 and b give $.a[0].b. Names are written as they stand, without quoting.
    /// </summary>
    private static string PathOf(List<Step> i_Steps)
    {
        var sb = new StringBuilder("$");
        foreach (var s in i_Steps)
            if (s.Member is not null) sb.Append('.').Append(s.Member);
            else sb.Append('[').Append(s.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
        return sb.ToString();
    }

    /// <summary>
    /// Follows all steps but the last, so a single step gives the root. The steps must come from
    /// the same tree or a clone of it.
    /// </summary>
    private static JsonNode Parent(JsonNode i_Root, List<Step> i_Steps)
    {
        JsonNode node = i_Root;
        for (int i = 0; i < i_Steps.Count - 1; i++)
            node = i_Steps[i].Member is { } m ? node[m]! : node[i_Steps[i].Index]!;
        return node;
    }

    private static Mutant Mutate(JsonNode i_Root, List<Step> i_Steps, string i_Path, string i_Kind, Func<JsonNode?, JsonNode?> i_Change)
    {
        var copy = i_Root.DeepClone();
        var parent = Parent(copy, i_Steps);
        var last = i_Steps[^1];
        // The change receives a detached clone, because a node that still has a parent cannot be
        // assigned to another place.
        if (last.Member is { } m) parent[m] = i_Change(parent[m]?.DeepClone());
        else parent[last.Index] = i_Change(parent[last.Index]?.DeepClone());
        return new Mutant(i_Path, i_Kind, Encoding.UTF8.GetBytes(copy.ToJsonString()));
    }

    private static Mutant Delete(JsonNode i_Root, List<Step> i_Steps, string i_Path)
    {
        var copy = i_Root.DeepClone();
        var parent = Parent(copy, i_Steps);
        var last = i_Steps[^1];
        if (last.Member is { } m) parent.AsObject().Remove(m);
        else parent.AsArray().RemoveAt(last.Index);
        // In an array the later elements move up: deleting index 1 of three leaves two, and the
        // path then names the former third.
        return new Mutant(i_Path, "delete", Encoding.UTF8.GetBytes(copy.ToJsonString()));
    }

    /// <summary>The member written a second time (a JSON tree cannot hold that, so the text is written by hand).</summary>
    private static Mutant Repeated(JsonNode i_Root, List<Step> i_Steps, string i_Path, string i_Kind, JsonNode? i_Second)
    {
        // The target is taken from the shared tree and not from a clone, because Write recognises
        // it by reference.
        var target = Parent(i_Root, i_Steps);
        string member = i_Steps[^1].Member!;
        using var stream = new MemoryStream();
        // The writer buffers its output, so its block must close before the stream is read.
        using (var writer = new Utf8JsonWriter(stream))
            Write(writer, i_Root, target, member, i_Second);
        return new Mutant(i_Path, i_Kind, stream.ToArray());
    }

    private static void Write(Utf8JsonWriter i_Writer, JsonNode? i_Node, JsonNode i_Target, string i_Member, JsonNode? i_Second)
    {
        switch (i_Node)
        {
            case JsonObject o:
                i_Writer.WriteStartObject();
                foreach (var (name, child) in o)
                {
                    i_Writer.WritePropertyName(name);
                    Write(i_Writer, child, i_Target, i_Member, i_Second);
                    // Compared by reference, since other objects in the tree may have a member of
                    // the same name. The second value directly follows the first.
                    if (ReferenceEquals(o, i_Target) && name == i_Member)
                    {
                        i_Writer.WritePropertyName(name);
                        // The second value is a clone or a new scalar, so it never contains the
                        // target itself and this call cannot repeat without end.
                        Write(i_Writer, i_Second, i_Target, i_Member, i_Second);
                    }
                }
                i_Writer.WriteEndObject();
                break;
            case JsonArray a:
                i_Writer.WriteStartArray();
                foreach (var child in a) Write(i_Writer, child, i_Target, i_Member, i_Second);
                i_Writer.WriteEndArray();
                break;
            // A JSON null is a null reference in the tree, so it needs a case before the default,
            // which calls a method on the node.
            case null:
                i_Writer.WriteNullValue();
                break;
            default:
                i_Node.WriteTo(i_Writer);
                break;
        }
    }
}
