/*
 * Turns a JSON-lines recording into a `Recording`, checking it on the way. The first line must be
 * the header; each later line that isn't empty is a checkpoint if it has `hash`, a level jump if
 * it has `goto`, and otherwise a frame's input, stored under its frame number `f`. The helpers
 * signal a bad value by throwing, and `Read` or `ReadHeader` converts that through `Bad` into a
 * `RecordingException` naming the path and line. Frame numbers may not go backwards, and the final
 * state must be present and come last.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>Reads a recording back; anything truncated or malformed is refused with the file, the line and the problem.</summary>
internal static class RecordingReader
{
    public static Recording Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"{path}: cannot be read ({ex.Message})");
        }
        if (lines.Length == 0) throw new RecordingException($"{path}: is empty, not a recording");
        var header = ReadHeader(path, lines[0]);
        var frames = new Dictionary<long, RecordedFrame>();
        var jumps = new Dictionary<long, int>();
        var checkpoints = new Dictionary<long, RecordedCheckpoint>();
        RecordedCheckpoint? final = null;
        long last = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            int number = i + 1;
            // Skipped before the check below, so empty lines may follow the final state.
            if (lines[i].Length == 0) continue;
            if (final is not null) throw Bad(path, number, "comes after the final state");
            JsonElement o = Parse(path, number, lines[i]);
            // The kind is tested first because `TryGetInt64` throws on anything but a number. A
            // value such as 1.5 or -1 is refused too.
            long frame = o.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt64(out long fv) && fv >= 0
                ? fv : throw Bad(path, number, "has no frame number \"f\" (a whole number ≥ 0)");
            // Equal numbers are allowed, since a jump, an input and a checkpoint can share a
            // frame: 60 after 60 passes, 59 after 60 does not.
            if (frame < last) throw Bad(path, number, $"frame {frame} comes after frame {last}");
            last = frame;
            try
            {
                if (o.TryGetProperty("hash", out var hash))
                {
                    var cp = new RecordedCheckpoint(frame, hash.GetString() ?? throw new FormatException("\"hash\" is not text"),
                        ReadParts(o), o.TryGetProperty("final", out var fin) && fin.GetBoolean());
                    // The final state stays out of `checkpoints`, so a replay compares it
                    // separately, after its last step.
                    if (cp.Final) final = cp;
                    else checkpoints[frame] = cp;
                }
                else if (o.TryGetProperty("goto", out var level))
                {
                    int l = level.GetInt32();
                    if (l < 1) throw new FormatException("\"goto\" must be a level ≥ 1");
                    jumps[frame] = l;
                }
                else
                {
                    if (frames.ContainsKey(frame)) throw new FormatException($"frame {frame} is given twice");
                    frames[frame] = ReadFrame(o, frame);
                }
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
            {
                // These are the exceptions the JSON getters throw: a wrong kind gives
                // `InvalidOperationException`, a number out of range `FormatException`, and a
                // missing required property `KeyNotFoundException`.
                throw Bad(path, number, ex.Message);
            }
        }
        if (final is null)
            throw new RecordingException($"{path}: line {lines.Length}: the recording stops without its final state (truncated: the run did not finish writing it)");
        return new Recording(path, header, frames, jumps, checkpoints, final);
    }

    private static RecordingHeader ReadHeader(string path, string line)
    {
        JsonElement o = Parse(path, 1, line);
        // Tested before any other field, so an unrelated JSON file is reported as not being a
        // recording instead of as lacking some property.
        if (!o.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != RecordingHeader.Kind)
            throw Bad(path, 1, $"is not a recording's header (\"kind\" must be \"{RecordingHeader.Kind}\")");
        try
        {
            // The version comes before the remaining fields, so a recording of another version is
            // refused for that reason and not for a field it lacks or spells differently.
            int version = o.GetProperty("version").GetInt32();
            if (version != RecordingHeader.CurrentVersion)
                throw new FormatException($"version {version} is not one this game plays (it plays {RecordingHeader.CurrentVersion})");
            float frameTime = o.GetProperty("frameTime").GetSingle();
            // The negated range also refuses NaN, which a plain `<= 0 || > 0.25` test would let
            // through.
            if (!(frameTime > 0f && frameTime <= 0.25f)) throw new FormatException($"\"frameTime\" must be more than 0 and at most 0.25 s, got {frameTime.ToString(CultureInfo.InvariantCulture)}");
            int width = o.GetProperty("width").GetInt32(), height = o.GetProperty("height").GetInt32();
            if (width is < 100 or > 8192 || height is < 100 or > 8192) throw new FormatException("\"width\" and \"height\" must be 100..8192");
            // The same ordinal order as in `RecordingContent.Of`, so differences are listed in a
            // stable order.
            var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in o.GetProperty("content").EnumerateObject()) files[p.Name] = p.Value.GetString() ?? "";
            // An absent level stays null and passes the next check, because null does not match `<
            // 1`.
            int? start = o.TryGetProperty("startLevel", out var s) ? s.GetInt32() : null;
            if (start is < 1) throw new FormatException("\"startLevel\" must be ≥ 1");
            return new RecordingHeader
            {
                Seed = o.GetProperty("seed").GetUInt64(),
                FrameTime = frameTime,
                Width = width,
                Height = height,
                StartLevel = start,
                Autoplay = o.TryGetProperty("autoplay", out var a) && a.GetBoolean(),
                Splash = o.TryGetProperty("splash", out var sp) && sp.GetBoolean(),
                Dev = o.TryGetProperty("dev", out var dv) && dv.GetBoolean(),
                Source = o.TryGetProperty("source", out var src) ? src.GetString() ?? "" : "",
                Content = new RecordingContent(o.GetProperty("contentHash").GetString() ?? "", files),
                Prefs = o.TryGetProperty("prefs", out var prefs) ? prefs.GetString() : null,
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw Bad(path, 1, $"header: {ex.Message}");
        }
    }

    private static RecordedFrame ReadFrame(JsonElement o, long frame)
    {
        Vector2? pointer = null;
        if (o.TryGetProperty("p", out var p))
        {
            // `GetArrayLength` throws when `p` is not an array, and the caller turns that into a
            // refusal too.
            if (p.GetArrayLength() != 2) throw new FormatException("\"p\" must be [x, y]");
            pointer = new Vector2(Finite(p[0].GetSingle()), Finite(p[1].GetSingle()));
        }
        // The writer leaves out flags that are false, so an absent property reads as false.
        bool down = o.TryGetProperty("down", out var d) && d.GetBoolean();
        bool up = o.TryGetProperty("up", out var u) && u.GetBoolean();
        if ((down || up) && pointer is null) throw new FormatException("a press or release needs its position \"p\"");
        float? dt = o.TryGetProperty("dt", out var t) ? t.GetSingle() : null;
        // Zero is allowed here, unlike in the header's `frameTime`. An absent `dt` stays null, and
        // the replay then uses the header's value.
        if (dt is { } v && !(v >= 0f && v <= 1f)) throw new FormatException("\"dt\" must be 0..1 s");
        return new RecordedFrame(frame)
        {
            Pointer = pointer,
            PointerDown = down,
            PointerUp = up,
            KeysDown = Keys(o, "keysDown"),
            KeysUp = Keys(o, "keysUp"),
            Focused = o.TryGetProperty("focus", out var fo) ? fo.GetBoolean() : null,
            Paused = o.TryGetProperty("pause", out var pa) ? pa.GetBoolean() : null,
            FrameTime = dt,
        };
    }

    /// <summary>
    /// A number too large for a float, such as 1e99, is read as infinity without an exception, so
    /// it has to be caught here.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("a position must be a finite number");

    private static Key[] Keys(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var list)) return [];
        var keys = new List<Key>();
        foreach (var k in list.EnumerateArray())
        {
            string text = k.GetString() ?? "";
            // `Enum.TryParse` also accepts digits, so text such as "65" could pass as the key with
            // that value; the `int.TryParse` test refuses it. `IsDefined` refuses values without a
            // name, which a comma-separated list can produce.
            if (!Enum.TryParse(text, ignoreCase: false, out Key key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(text, out _))
                throw new FormatException($"\"{name}\": '{text}' is not a key");
            keys.Add(key);
        }
        return [.. keys];
    }

    /// <summary>
    /// `state` is required: without it `GetProperty` throws, and the line is refused.
    /// </summary>
    private static List<StateHash.Part> ReadParts(JsonElement o)
    {
        var parts = new List<StateHash.Part>();
        foreach (var p in o.GetProperty("state").EnumerateObject()) parts.Add(new(p.Name, p.Value.GetString() ?? ""));
        return parts;
    }

    private static JsonElement Parse(string path, int line, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Bad(path, line, "is not a JSON object");
            // The clone outlives the document, whose pooled memory is given back when the `using`
            // ends; returning the root element itself would leave the caller with an unusable one.
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw Bad(path, line, $"is not valid JSON ({ex.Message})");
        }
    }

    private static RecordingException Bad(string path, int line, string problem) => new($"{path}: line {line}: {problem}");
}
