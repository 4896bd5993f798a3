using System.Text.Json;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>
/// Writes a recording as JSON lines into FILE.partial, in whole lines flushed at every checkpoint (so a killed run
/// leaves a readable prefix there), and on <see cref="Complete"/> flushes to the disk and renames it over FILE: FILE
/// is only ever the previous recording or a complete new one.
/// </summary>
internal sealed class RecordingWriter : IDisposable
{
    public const string PartialSuffix = ".partial";
    private readonly FileStream _file;
    private readonly MemoryStream _chunk = new();
    private readonly Utf8JsonWriter _json;
    private bool _done;

    public RecordingWriter(string path, RecordingHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        Path = System.IO.Path.GetFullPath(path);
        PartialPath = Path + PartialSuffix;
        _file = new FileStream(PartialPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _json = new Utf8JsonWriter(_chunk);
        WriteHeader(header);
        FlushChunk();
    }

    public string Path { get; }
    public string PartialPath { get; }

    private void WriteHeader(RecordingHeader h)
    {
        Line(w =>
        {
            w.WriteString("kind", RecordingHeader.Kind);
            w.WriteNumber("version", RecordingHeader.CurrentVersion);
            w.WriteString("source", h.Source);
            w.WriteNumber("seed", h.Seed);
            w.WriteNumber("frameTime", h.FrameTime);
            w.WriteNumber("width", h.Width);
            w.WriteNumber("height", h.Height);
            if (h.StartLevel is { } level) w.WriteNumber("startLevel", level);
            w.WriteBoolean("autoplay", h.Autoplay);
            if (h.Splash) w.WriteBoolean("splash", true);
            if (h.Dev) w.WriteBoolean("dev", true);
            w.WriteString("contentHash", h.Content.Hash);
            w.WriteStartObject("content");
            foreach (var (name, hash) in h.Content.Files) w.WriteString(name, hash);
            w.WriteEndObject();
            if (h.Prefs is not null) w.WriteString("prefs", h.Prefs);
        });
    }

    public void Frame(RecordedFrame f)
    {
        ArgumentNullException.ThrowIfNull(f);
        Line(w =>
        {
            w.WriteNumber("f", f.Frame);
            if (f.Pointer is { } p)
            {
                w.WriteStartArray("p");
                w.WriteNumberValue(p.X);
                w.WriteNumberValue(p.Y);
                w.WriteEndArray();
            }
            if (f.PointerDown) w.WriteBoolean("down", true);
            if (f.PointerUp) w.WriteBoolean("up", true);
            Keys(w, "keysDown", f.KeysDown);
            Keys(w, "keysUp", f.KeysUp);
            if (f.Focused is { } focused) w.WriteBoolean("focus", focused);
            if (f.Paused is { } paused) w.WriteBoolean("pause", paused);
            if (f.FrameTime is { } dt) w.WriteNumber("dt", dt);
        });
    }

    private static void Keys(Utf8JsonWriter w, string name, IReadOnlyList<Key> keys)
    {
        if (keys.Count == 0) return;
        w.WriteStartArray(name);
        foreach (var k in keys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
    }

    /// <summary>The run moved on to <paramref name="level"/> before frame <paramref name="frame"/> (a lost level is left behind).</summary>
    public void LevelJump(long frame, int level) => Line(w =>
    {
        w.WriteNumber("f", frame);
        w.WriteNumber("goto", level);
    });

    /// <summary>A state fingerprint; the lines so far go to the file with it.</summary>
    public void Checkpoint(long frame, StateHash.Snapshot state, bool final = false)
    {
        ArgumentNullException.ThrowIfNull(state);
        Line(w =>
        {
            w.WriteNumber("f", frame);
            w.WriteString("hash", state.Hash);
            if (final) w.WriteBoolean("final", true);
            w.WriteStartObject("state");
            foreach (var p in state.Parts) w.WriteString(p.Name, p.Value);
            w.WriteEndObject();
        });
        FlushChunk();
    }

    private void Line(Action<Utf8JsonWriter> body)
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _json.Reset(_chunk);
        _json.WriteStartObject();
        body(_json);
        _json.WriteEndObject();
        _json.Flush();
        _chunk.WriteByte((byte)'\n');
    }

    private void FlushChunk()
    {
        _file.Write(_chunk.GetBuffer(), 0, (int)_chunk.Length);
        _chunk.SetLength(0);
        _file.Flush();
    }

    /// <summary>Ends the recording with its final state and puts it in place.</summary>
    public void Complete(long frame, StateHash.Snapshot final)
    {
        Checkpoint(frame, final, final: true);
        _file.Flush(flushToDisk: true);
        _file.Dispose();
        _json.Dispose();
        _done = true;
        File.Move(PartialPath, Path, overwrite: true);
    }

    /// <summary>Without <see cref="Complete"/>, the prefix written so far stays in the partial file and FILE is untouched.</summary>
    public void Dispose()
    {
        if (_done) return;
        _done = true;
        try { FlushChunk(); }
        catch (IOException) { /* the prefix already on disk stays readable */ }
        _file.Dispose();
        _json.Dispose();
    }
}
