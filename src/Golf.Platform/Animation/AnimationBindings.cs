using System.Numerics;
using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// The clips an animating component plays, bound to the objects below its own: each track resolved
/// once to a <see cref="Channel"/> (one channel per animated value, shared by every clip that
/// animates it). A track whose object, component or field is missing is skipped with one warning.
/// </summary>
internal sealed class AnimationBindings
{
    private readonly Transform root;
    private readonly string owner;
    private readonly List<Channel> channels = [];
    // Keyed by (transform, kind) or (field, component).
    private readonly Dictionary<(object, object), Channel> byTarget = new();
    private readonly Dictionary<AnimationClip, BoundClip> clips = new(ReferenceEqualityComparer.Instance);

    public AnimationBindings(Transform root, string owner)
    {
        this.root = root;
        this.owner = owner;
    }

    public int ChannelCount => channels.Count;

    public Channel this[int index] => channels[index];

    public BoundClip Bind(AnimationClip clip)
    {
        if (clips.TryGetValue(clip, out BoundClip? bound)) return bound;
        var tracks = new List<BoundTrack>(clip.tracks.Count);
        foreach (AnimationTrack track in clip.tracks)
            if (Resolve(clip, track) is { } channel) tracks.Add(new BoundTrack(channel, track, MaskOf(track)));
        bound = new BoundClip(clip, tracks.ToArray(), owner);
        clips.Add(clip, bound);
        return bound;
    }

    private Channel? Resolve(AnimationClip clip, AnimationTrack track)
    {
        Transform? target = track.path.Length == 0 ? root : root.Find(track.path);
        if (target is null)
        {
            Warn(clip, $"no object at path '{track.path}'");
            return null;
        }
        switch (track.property)
        {
            case AnimatedProperty.LocalPosition: return Channel(target, ChannelKind.Position);
            case AnimatedProperty.LocalRotation: return Channel(target, ChannelKind.Rotation);
            case AnimatedProperty.LocalScale: return Channel(target, ChannelKind.Scale);
            case AnimatedProperty.Active: return Channel(target, ChannelKind.Active);
        }
        if (track.FindField(out FieldInfo? field) is { } problem)
        {
            Warn(clip, problem);
            return null;
        }
        if (target.SceneObject.GetComponent(field!.DeclaringType!) is not { } component)
        {
            Warn(clip, $"'{target.SceneObject.Name}' has no {field.DeclaringType!.Name}");
            return null;
        }
        ChannelKind kind = track.property == AnimatedProperty.Float ? ChannelKind.Float : ChannelKind.Bool;
        if (byTarget.TryGetValue((field, component), out Channel? existing)) return existing;
        Channel made = kind == ChannelKind.Float
            ? new Channel(channels.Count, component, FieldAccess.ForFloat(field))
            : new Channel(channels.Count, component, FieldAccess.ForBool(field));
        channels.Add(made);
        byTarget.Add((field, component), made);
        return made;
    }

    private Channel Channel(Transform target, ChannelKind kind)
    {
        if (byTarget.TryGetValue((target, kind), out Channel? existing)) return existing;
        var made = new Channel(channels.Count, kind, target);
        channels.Add(made);
        byTarget.Add((target, kind), made);
        return made;
    }

    private static int MaskOf(AnimationTrack track) => track.property switch
    {
        AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale =>
            (track.x is not null ? 1 : 0) | (track.y is not null ? 2 : 0) | (track.z is not null ? 4 : 0),
        _ => Golf.Platform.Channel.All,
    };

    private void Warn(AnimationClip clip, string problem) =>
        Log.Warning($"{owner}: clip '{clip.Name}': track skipped: {problem}");
}

internal readonly record struct BoundTrack(Channel Channel, AnimationTrack Track, int Mask);

/// <summary>A clip with its tracks bound to one object's channels and its events in time order.</summary>
internal sealed class BoundClip
{
    public readonly AnimationClip Clip;
    public readonly BoundTrack[] Tracks;
    public readonly AnimationEvent[] Events;
    public readonly float Length;
    /// <summary>The clip's own loop flag (a clip without length never loops).</summary>
    public readonly bool Loop;
    private readonly string owner;

    public BoundClip(AnimationClip clip, BoundTrack[] tracks, string owner)
    {
        Clip = clip;
        Tracks = tracks;
        this.owner = owner;
        Length = clip.Length;
        Loop = clip.loop && Length > 0f;
        // A stable sort: events at one time fire in the order the clip lists them.
        Events = clip.events.OrderBy(e => e.time).ToArray();
    }

    /// <summary>The clip time that time (seconds played, unbounded) shows, repeating or held at the ends.</summary>
    public float SampleTime(double time, bool loop)
    {
        if (loop && Length > 0f)
        {
            double phase = time % Length;
            return (float)(phase < 0 ? phase + Length : phase);
        }
        return (float)Math.Clamp(time, 0.0, Length);
    }

    /// <summary>Samples every track at clip time t into the source (or destination) slots of its channel.</summary>
    public void Sample(float t, int pass, bool destination)
    {
        foreach (BoundTrack bound in Tracks)
        {
            AnimationTrack track = bound.Track;
            Vector4 value = track.property switch
            {
                AnimatedProperty.LocalRotation => Golf.Platform.Channel.ToVector(Quat.Euler(
                    track.x?.Evaluate(t) ?? 0f, track.y?.Evaluate(t) ?? 0f, track.z?.Evaluate(t) ?? 0f)),
                AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale => new Vector4(
                    track.x?.Evaluate(t) ?? 0f, track.y?.Evaluate(t) ?? 0f, track.z?.Evaluate(t) ?? 0f, 0f),
                _ => new Vector4(track.curve!.Evaluate(t), 0f, 0f, 0f),
            };
            Channel channel = bound.Channel;
            if (destination)
            {
                channel.Destination = value;
                channel.DestinationMask = bound.Mask;
                channel.DestinationPass = pass;
            }
            else
            {
                channel.Source = value;
                channel.SourceMask = bound.Mask;
                channel.SourcePass = pass;
            }
        }
    }

    /// <summary>
    /// Fires the events the play head passed going from time from to time to (seconds played):
    /// forward the interval (from, to], backward [to, from); with startInclusive the point from
    /// itself counts too (a state that just began). Each event fires at most once per call, in the
    /// order it was passed. Stops early when target is destroyed by a receiver.
    /// </summary>
    public void FireEvents(double from, double to, bool startInclusive, bool loop, SceneObject target)
    {
        if (Events.Length == 0 || (from == to && !startInclusive)) return;
        bool forward = to >= from;
        int n = Events.Length;
        if (loop && Length > 0f)
        {
            double phase = from % Length;
            if (phase < 0) phase += Length;
            // Events in the order they are met: rotate the sorted list to start at the play head.
            int start = 0;
            if (forward)
            {
                while (start < n && (startInclusive ? Events[start].time < phase : Events[start].time <= phase)) start++;
                for (int k = 0; k < n; k++)
                {
                    AnimationEvent e = Events[(start + k) % n];
                    if (Passes(e.time, from, to, startInclusive)) Fire(e, target);
                    if (!EngineObject.IsPresent(target)) return;
                }
            }
            else
            {
                start = n - 1;
                while (start >= 0 && (startInclusive ? Events[start].time > phase : Events[start].time >= phase)) start--;
                for (int k = 0; k < n; k++)
                {
                    AnimationEvent e = Events[((start - k) % n + n) % n];
                    if (Passes(e.time, from, to, startInclusive)) Fire(e, target);
                    if (!EngineObject.IsPresent(target)) return;
                }
            }
            return;
        }

        double a = Math.Clamp(from, 0.0, Length), b = Math.Clamp(to, 0.0, Length);
        if (a == b && !(startInclusive && from == a)) return;
        for (int k = 0; k < n; k++)
        {
            AnimationEvent e = Events[forward ? k : n - 1 - k];
            bool passed = forward
                ? (startInclusive ? e.time >= a : e.time > a) && e.time <= b
                : (startInclusive ? e.time <= a : e.time < a) && e.time >= b;
            if (!passed) continue;
            Fire(e, target);
            if (!EngineObject.IsPresent(target)) return;
        }
    }

    // Whether some repetition e + k·Length of a looping clip's event lies in the interval played.
    private bool Passes(double e, double from, double to, bool startInclusive)
    {
        double length = Length;
        if (to >= from)
        {
            double last = Math.Floor((to - e) / length);
            double first = startInclusive ? Math.Ceiling((from - e) / length) : Math.Floor((from - e) / length) + 1;
            return last >= first;
        }
        double lowest = Math.Ceiling((to - e) / length);
        double highest = startInclusive ? Math.Floor((from - e) / length) : Math.Ceiling((from - e) / length) - 1;
        return highest >= lowest;
    }

    private void Fire(AnimationEvent e, SceneObject target)
    {
        if (!AnimationMessages.Send(target, e.function))
            Log.Warning($"{owner}: clip '{Clip.Name}' event '{e.function}' at {e.time} s has no receiver");
    }
}
