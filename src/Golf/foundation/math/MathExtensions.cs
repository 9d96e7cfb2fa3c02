using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>A resampled point paired with data interpolated from the items around it.</summary>
public struct InterpolatedData<T>
{
    public Vector3 loc;
    public T data;

    public InterpolatedData(Vector3 loc, T data)
    {
        this.loc = loc;
        this.data = data;
    }
}

/// <summary>Rotations from a pair of directions, the largest component, and lazy polyline resampling.</summary>
public static class MathExtensions
{
    /// <summary>
    /// The look rotation along forward whose up axis comes from up: for forward perpendicular to up,
    /// the rotation looking along forward with its up axis along up.
    /// </summary>
    public static Quaternion ToQuaternion(this Vector3 forward, Vector3 up)
    {
        Vector3 w = forward - VectorMath.Project(forward, up);
        Vector3 side = Quat.Rotate(Quat.AngleAxis(90f, up), w);
        return Quat.LookRotation(forward, Vector3.Cross(forward, VectorMath.Normalized(side)));
    }

    /// <summary>The same construction with the roles of up and forward exchanged: up is kept exactly.</summary>
    public static Quaternion QuatFromUp(this Vector3 up, Vector3 forward)
    {
        Vector3 w = up - VectorMath.Project(up, forward);
        Vector3 side = Quat.Rotate(Quat.AngleAxis(90f, forward), w);
        return Quat.LookRotation(Vector3.Cross(up, VectorMath.Normalized(side)), up);
    }

    /// <summary>The largest of the three components.</summary>
    public static float MaxDimmension(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>
    /// The polyline through the items' points resampled at equal arc-length steps of spacing, lazily:
    /// the first point, then one point every spacing along the path; a remainder shorter than spacing
    /// is dropped.
    /// </summary>
    public static IEnumerable<Vector3> GetRedistributedPoints<T>(this IEnumerable<T> items, Func<T, Vector3> point,
        float spacing)
    {
        var stepper = new ArcLengthStepper(spacing);
        return Locations(Resample(items, point, stepper));

        static IEnumerable<Vector3> Locations(IEnumerable<Step<T>> steps)
        {
            foreach (Step<T> step in steps) yield return step.loc;
        }
    }

    /// <summary>
    /// The same points, each with data interpolated between the data of its segment's two items at
    /// the fraction along the segment; the first point carries the first item's data.
    /// </summary>
    public static IEnumerable<InterpolatedData<TData>> GetRedistributedInterpolatedPoints<T, TData>(
        this IEnumerable<T> items, Func<T, Vector3> point, Func<T, TData> data,
        Func<TData, TData, float, TData> interpolate, float spacing)
    {
        var stepper = new ArcLengthStepper(spacing);
        return Interpolated(Resample(items, point, stepper), data, interpolate);

        static IEnumerable<InterpolatedData<TData>> Interpolated(IEnumerable<Step<T>> steps, Func<T, TData> data,
            Func<TData, TData, float, TData> interpolate)
        {
            foreach (Step<T> step in steps)
            {
                TData value = step.first ? data(step.from) : interpolate(data(step.from), data(step.to), step.t);
                yield return new InterpolatedData<TData>(step.loc, value);
            }
        }
    }

    /// <summary>Calls step for every point of <see cref="GetRedistributedPoints{T}"/>.</summary>
    public static void RedistributePoints<T>(this IEnumerable<T> items, Func<T, Vector3> point, float spacing,
        Action<Vector3> step)
    {
        foreach (Vector3 p in items.GetRedistributedPoints(point, spacing)) step(p);
    }

    private readonly record struct Step<T>(Vector3 loc, T from, T to, float t, bool first);

    private static IEnumerable<Step<T>> Resample<T>(IEnumerable<T> items, Func<T, Vector3> point, ArcLengthStepper stepper)
    {
        using IEnumerator<T> e = items.GetEnumerator();
        if (!e.MoveNext()) yield break;
        T previous = e.Current;
        Vector3 q = point(previous);
        yield return new Step<T>(q, previous, previous, 0f, true);
        while (e.MoveNext())
        {
            T item = e.Current;
            Vector3 p = point(item);
            stepper.BeginSegment(Vector3.Distance(q, p));
            while (stepper.NextStep(out float t)) yield return new Step<T>(q + (p - q) * t, previous, item, t, false);
            previous = item;
            q = p;
        }
    }
}
