/*
 * Reads a content file in stages, each of which can end the read with problems. ReadFile loads the
 * bytes and Parse takes them through TryDecode, Inspect and the serializer, in that order. Inspect
 * keeps a stack of Scope entries plus the latest member name, from which it builds the JSON path
 * of a fault. A null value comes with at least one problem, and a non-null value comes with an
 * empty list.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace QX.Game.Data;

/// <summary>
/// The one way content files are read, by the game and by <c>validate</c> alike: the bytes are decoded as strict
/// UTF-8 (a byte-order mark is allowed), the JSON is walked once to refuse what the records cannot say (a member
/// given twice, <c>null</c>, a string with a lone surrogate, a number beyond the range of the values it sets), and
/// only then is it turned into records. The answer is the record or the problems, never an exception.
/// </summary>
public static class ContentReader
{
    /// <summary>Content files are small; a bigger one is refused before it is read into memory.</summary>
    public const int k_MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Every number of the content is at most this large in size (a float's range).</summary>
    public const double k_MaxNumber = float.MaxValue;

    /// <summary>
    /// Comments and trailing commas match the serializer's options in ContentJsonContext; if they
    /// drifted apart, Inspect would refuse files the serializer accepts. Nesting deeper than 64 is
    /// reported as invalid JSON.
    /// </summary>
    private static readonly JsonReaderOptions s_ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>Reads and parses <paramref name="i_File"/>; problems name it.</summary>
    public static (T? Value, List<ContentProblem> Problems) ReadFile<T>(string i_File, JsonTypeInfo<T> i_Type) where T : class
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(i_File);
            // Length throws for a missing file, hence the Exists test; a missing file goes on to
            // ReadAllBytes, whose exception becomes a problem below.
            if (info.Exists && info.Length > k_MaxFileBytes)
                return (null, [new ContentProblem(i_File, "$", string.Create(CultureInfo.InvariantCulture,
                    $"is {info.Length} bytes; a content file is at most {k_MaxFileBytes} bytes"))]);
            bytes = File.ReadAllBytes(i_File);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, [new ContentProblem(i_File, "$", "cannot be read: " + ex.Message)]);
        }
        return Parse(bytes, i_File, i_Type);
    }

    /// <summary>Parses text already in memory (tests, fixtures); it is read as its UTF-8 bytes.</summary>
    public static (T? Value, List<ContentProblem> Problems) Parse<T>(string i_Json, string i_File, JsonTypeInfo<T> i_Type) where T : class =>
        Parse(Encoding.UTF8.GetBytes(i_Json ?? ""), i_File, i_Type);

    /// <summary>
    /// The other overload and ReadFile both end here, so text in memory and files on disk meet the
    /// same checks.
    /// </summary>
    public static (T? Value, List<ContentProblem> Problems) Parse<T>(ReadOnlySpan<byte> i_Bytes, string i_File, JsonTypeInfo<T> i_Type) where T : class
    {
        ArgumentNullException.ThrowIfNull(i_Type);
        var problems = new List<ContentProblem>();
        if (!TryDecode(i_Bytes, out var json, out string? encodingProblem))
        {
            problems.Add(new ContentProblem(i_File, "$", encodingProblem!));
            return (null, problems);
        }
        Inspect(json, i_File, problems);
        // The serializer runs only on JSON that passed Inspect, so it does not have to catch
        // repeated members or nulls itself.
        if (problems.Count > 0) return (null, problems);

        T? value;
        try
        {
            value = JsonSerializer.Deserialize(json, i_Type);
        }
        catch (JsonException ex)
        {
            // What is left to fail here is a mismatch with the records, such as an unknown member,
            // a wrong type or a converter's refusal.
            var (path, message) = ContentJson.Describe(ex);
            problems.Add(new ContentProblem(i_File, path, message));
            return (null, problems);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or NotSupportedException or ArgumentException)
        {
            // These exceptions carry no JSON path, so the problem is placed at the root.
            problems.Add(new ContentProblem(i_File, "$", "cannot be read: " + ex.Message));
            return (null, problems);
        }
        // Inspect already refuses a literal null at the root; this keeps the rule that a null
        // value never comes back without a problem.
        if (value is null) problems.Add(new ContentProblem(i_File, "$", "is empty (null)"));
        return (value, problems);
    }

    /// <summary>Strict UTF-8 with an optional byte-order mark; other encodings are named when they can be told.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> i_Bytes, out ReadOnlySpan<byte> o_Json, out string? o_Problem)
    {
        // On failure the output stays an empty span. On success it is a slice of the input, not a
        // copy, so it lives only as long as the input does.
        o_Json = default;
        o_Problem = null;
        const string k_Want = "; content files are UTF-8 text";
        // UTF-32 must be tested before UTF-16: the little-endian mark FF FE 00 00 begins with FF
        // FE and would otherwise be named UTF-16.
        if (i_Bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00])) o_Problem = "is UTF-32 (little-endian) text" + k_Want;
        else if (i_Bytes.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF])) o_Problem = "is UTF-32 (big-endian) text" + k_Want;
        else if (i_Bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) o_Problem = "is UTF-16 (little-endian) text" + k_Want;
        else if (i_Bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) o_Problem = "is UTF-16 (big-endian) text" + k_Want;
        if (o_Problem is not null) return false;

        // The UTF-8 mark is three bytes long and is dropped, because the JSON reader does not
        // accept it.
        var json = i_Bytes.StartsWith("\uFEFF"u8) ? i_Bytes[3..] : i_Bytes;
        // Plain letters in UTF-16 are valid UTF-8 bytes with zeros between them ("A" is 41 00), so
        // the validity check below would let them pass.
        int nul = json.IndexOf((byte)0);
        if (nul >= 0)
        {
            o_Problem = string.Create(CultureInfo.InvariantCulture,
                $"holds a NUL byte at byte {nul} (UTF-16 or UTF-32 text without a byte-order mark?){k_Want}");
            return false;
        }
        int bad = FirstInvalidUtf8(json);
        if (bad >= 0)
        {
            // Adds the three bytes of a dropped mark back, so the position counts from the start
            // of the file: byte 10 after the mark is shown as 13.
            o_Problem = string.Create(CultureInfo.InvariantCulture,
                $"is not valid UTF-8 (at byte {bad + (json.Length == i_Bytes.Length ? 0 : 3)}; Latin-1 or another legacy encoding?){k_Want}");
            return false;
        }
        o_Json = json;
        return true;
    }

    /// <summary>
    /// Returns the offset where the first malformed sequence starts, or -1. The whole-span test
    /// settles the usual case; only bad text is walked rune by rune to find the place.
    /// </summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> i_Bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(i_Bytes)) return -1;
        int at = 0;
        while (at < i_Bytes.Length)
        {
            if (Rune.DecodeFromUtf8(i_Bytes[at..], out _, out int used) != OperationStatus.Done) return at;
            at += used;
        }
        return -1;
    }

    /// <summary>One pass over the JSON: syntax, repeated members, nulls, strings and numbers the records cannot hold.</summary>
    private static void Inspect(ReadOnlySpan<byte> i_Json, string i_File, List<ContentProblem> o_Problems)
    {
        // Faults are collected and the walk goes on, so one pass can report several; only a syntax
        // error ends it early.
        var reader = new Utf8JsonReader(i_Json, s_ReaderOptions);
        var scopes = new List<Scope>();
        string? member = null;
        void Fault(string i_Path, string i_Message) => o_Problems.Add(new ContentProblem(i_File, i_Path, i_Message));

        // Builds the path from the outermost scope inwards. An array adds its index; an object
        // adds the member that led into the next scope, or the current member if it is innermost.
        // For {"schemes":[{"fog":null}]} the result is $.schemes[0].fog.
        string ValuePath()
        {
            var sb = new StringBuilder("$");
            for (int i = 0; i < scopes.Count; i++)
            {
                var s = scopes[i];
                if (s.IsArray) sb.Append('[').Append(s.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
                else if ((i + 1 < scopes.Count ? s.EnteredBy : member) is { } step) AppendMember(sb, step);
            }
            return sb.ToString();
        }

        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    if (!TryGetString(ref reader, out member))
                    {
                        // A placeholder stands in for the unreadable name, so faults in its value
                        // still get a path. The duplicate check is skipped, since two unreadable
                        // names need not be the same.
                        member = "?";
                        Fault(ValuePath(), "a member name holds an invalid escape (a lone surrogate)");
                        continue;
                    }
                    // A member name can only occur directly inside an object, so the stack is not
                    // empty and the top scope has a name set.
                    var scope = scopes[^1];
                    // Without this check the serializer would by default let the later value
                    // replace the earlier one.
                    if (!scope.Names!.Add(member)) Fault(ValuePath(), "is given twice; a member may appear only once");
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    // The closed container counts as one value of its parent, so the parent's
                    // index moves on only now; faults inside it still used its own index.
                    scopes.RemoveAt(scopes.Count - 1);
                    AfterValue(scopes);
                    continue;
                }
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    // the step into the new scope is remembered on the parent, so paths below it can be built
                    if (scopes.Count > 0) scopes[^1] = scopes[^1] with { EnteredBy = scopes[^1].IsArray ? null : member };
                    scopes.Add(token == JsonTokenType.StartObject ? Scope.Object() : Scope.Array());
                    // Cleared so that a fault right after the opening names the container: $.a,
                    // not $.a.a.
                    member = null;
                    continue;
                }
                // True and false need no check here; whether they fit the record is left to the
                // serializer.
                switch (token)
                {
                    case JsonTokenType.Null:
                        Fault(ValuePath(), "is null; leave the member out to take its default, or give a value");
                        break;
                    case JsonTokenType.String:
                        if (!TryGetString(ref reader, out _)) Fault(ValuePath(), "holds an invalid escape (a lone surrogate)");
                        break;
                    case JsonTokenType.Number:
                        // An overlarge literal may parse as infinity instead of failing, so both
                        // are tested. 1e39 is a finite double but beyond a float, and is refused
                        // by the size test.
                        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > k_MaxNumber)
                            Fault(ValuePath(), "is too large a number");
                        break;
                }
                AfterValue(scopes);
            }
        }
        catch (JsonException ex)
        {
            // Line and byte position count from 0 and are shown from 1. The column counts bytes,
            // so it runs ahead of the characters after non-ASCII text.
            string where = ex.LineNumber is { } line
                ? string.Create(CultureInfo.InvariantCulture, $" (line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1})")
                : "";
            // The syntax error joins the faults already collected, which stay in the list.
            Fault(scopes.Count == 0 ? "$" : ValuePath(), "is not valid JSON: " + FirstSentence(ex.Message) + where);
        }
    }

    /// <summary>
    /// Must run after each finished value, scalar or container, to keep array indexes right. It
    /// does nothing inside an object or once the root has closed.
    /// </summary>
    private static void AfterValue(List<Scope> i_Scopes)
    {
        if (i_Scopes.Count > 0 && i_Scopes[^1].IsArray) i_Scopes[^1] = i_Scopes[^1] with { Index = i_Scopes[^1].Index + 1 };
    }

    private static bool TryGetString(ref Utf8JsonReader i_Reader, out string o_Text)
    {
        try
        {
            o_Text = i_Reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            o_Text = "";
            return false;
        }
    }

    private static string FirstSentence(string i_Message)
    {
        // Drops the position the reader appends to its message, since Inspect adds its own,
        // counted from 1.
        int cut = i_Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? i_Message[..cut] : i_Message).TrimEnd();
    }

    private static void AppendMember(StringBuilder i_Path, string i_Name)
    {
        // Names of ASCII letters, digits and underscores are written .name; others, the empty name
        // included, are bracketed, so play-time becomes ['play-time'].
        bool plain = i_Name.Length > 0 && i_Name.All(static c => char.IsAsciiLetterOrDigit(c) || c == '_');
        if (plain) i_Path.Append('.').Append(i_Name);
        else i_Path.Append("['").Append(i_Name.Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
    }

    /// <summary>
    /// An immutable value, so a change means storing a copy back into the list. Copies made with
    /// "with" share the same Names set, which is why the names seen so far are kept. Names is null
    /// for arrays.
    /// </summary>
    private readonly record struct Scope(bool IsArray, int Index, HashSet<string>? Names, string? EnteredBy)
    {
        public static Scope Object() => new(false, 0, new HashSet<string>(StringComparer.Ordinal), null);
        public static Scope Array() => new(true, 0, null, null);
    }
}
