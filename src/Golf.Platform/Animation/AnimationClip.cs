namespace Golf.Platform;

/// <summary>
/// A keyframe clip: tracks that move children of the animated object and set fields of their
/// components over time, plus events that call a named method at given times. Clips are shared
/// data: one clip may drive many objects, each binding its own copy of the targets (see
/// <see cref="Animator"/> and <see cref="ClipPlayer"/>). Change a clip before it is first played;
/// later changes are not seen by objects that already bound it.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds; 0 or less means the time of the latest key or event.</summary>
    public float length;

    /// <summary>A looping clip repeats; one that does not holds its last frame after its end.</summary>
    public bool loop;

    public List<AnimationTrack> tracks = [];

    public List<AnimationEvent> events = [];

    /// <summary>The clip's length in seconds: <see cref="length"/> when set, else its latest key or event.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float latest = 0f;
            foreach (AnimationTrack? track in tracks ?? [])
                if (track is not null) latest = MathF.Max(latest, track.LastKeyTime);
            foreach (AnimationEvent? e in events ?? [])
                if (e is not null && float.IsFinite(e.time)) latest = MathF.Max(latest, e.time);
            return latest;
        }
    }

    /// <summary>The first problem that makes the clip unusable, or null when it is sound.</summary>
    public string? FindProblem()
    {
        if (!float.IsFinite(length)) return "length must be a finite number";
        if (tracks is null || events is null) return "tracks and events are lists (empty when there are none)";
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is null) return $"tracks[{i}] is missing";
            if (tracks[i].FindProblem() is { } problem) return $"tracks[{i}]: {problem}";
        }
        for (int i = 0; i < events.Count; i++)
        {
            AnimationEvent? e = events[i];
            if (e is null) return $"events[{i}] is missing";
            if (!float.IsFinite(e.time) || e.time < 0f) return $"events[{i}]: time must be a number of seconds from 0";
            if (string.IsNullOrEmpty(e.function)) return $"events[{i}]: function names no method";
        }
        return null;
    }

    protected override void OnLoaded()
    {
        if (FindProblem() is { } problem) throw new ContentLoadException(ResourcePath + ".json", null, problem);
    }
}
