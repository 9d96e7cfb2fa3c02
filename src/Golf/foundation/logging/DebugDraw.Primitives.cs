using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class DebugDraw
{
    /// <summary>One debug shape or on-screen entry with its colour and lifetime.</summary>
    public class DrawPrimitive
    {
        /// <summary>Seconds it stays.</summary>
        public float duration;
        /// <summary>Seconds since start-up when it was added.</summary>
        public float timeStarted;
        public Color color;

        /// <summary>Draws it in the gizmo pass; empty in the base.</summary>
        public virtual void Draw() { }

        /// <summary>Draws it in the screen pass; empty in the base.</summary>
        public virtual void DrawOnScreen() { }
    }

    public sealed class DebugSphere : DrawPrimitive
    {
        public Vector3 center;
        public float radius;
    }

    public sealed class DebugCircle : DrawPrimitive
    {
        public Vector3 center, up, forward;
        public float radius;
    }

    public sealed class DebugLine : DrawPrimitive
    {
        public Vector3 begin, end;
    }

    public sealed class DebugLabel : DrawPrimitive
    {
        public Vector3 location;
        public string text = string.Empty;
    }

    /// <summary>A line of the on-screen debug log: side 0 is the left column, 1 the right.</summary>
    public sealed class DebugLog : DrawPrimitive
    {
        public int side;
        public string text = string.Empty;
        public Color flashColor;
        public float flashFrequency;
    }

    public sealed class DebugHistogram : DrawPrimitive
    {
        public Vector2 position, size;
        public int[] histogram = [];
    }
}
