namespace QX.Engine;

/// <summary>Writes the pose of a clip at <paramref name="time"/> seconds into <paramref name="pose"/> (reset to rest before the call).</summary>
public delegate void PoseFunction(float time, HumanPose pose);

/// <summary>
/// An event a clip raises when its playback passes <see cref="Time"/> (seconds into the clip): the animator calls the
/// operation <see cref="Function"/> with <see cref="Parameter"/> on its character.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Function, string Parameter = "");

/// <summary>A procedural clip: a pose as a function of time, its length, whether it loops, and its events.</summary>
public sealed class AnimationClip
{
    private readonly PoseFunction? _pose;
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop, PoseFunction? pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}': length must be a positive number of seconds");
        Name = name;
        Length = length;
        Loop = loop;
        _pose = pose;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds an event; its time must lie within the clip.</summary>
    public AnimationClip AddEvent(float time, string function, string parameter = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        if (!(time >= 0f && time <= Length))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"clip '{Name}': event '{function}' must lie within 0..{Length} s");
        _events.Add(new AnimationEvent(time, function, parameter ?? ""));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The clip's local time for a playback time: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float playbackTime)
    {
        if (Loop)
        {
            float t = playbackTime % Length;
            return t < 0f ? t + Length : t;
        }
        return Math.Clamp(playbackTime, 0f, Length);
    }

    /// <summary>Writes the pose at playback time <paramref name="playbackTime"/>.</summary>
    public void Sample(float playbackTime, HumanPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.Reset();
        _pose?.Invoke(LocalTime(playbackTime), pose);
    }

    public override string ToString() => Name;
}
