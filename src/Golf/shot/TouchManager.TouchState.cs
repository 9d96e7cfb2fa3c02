using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class TouchManager
{
    /// <summary>
    /// One finger from the frame it lands to the frame it lifts, shared by every listener. Whether it
    /// landed on the UI is decided once, when it is created. Screen positions are pixels, origin
    /// bottom-left, y up.
    /// </summary>
    public sealed class TouchState
    {
        /// <summary>The platform's finger id; 1000 + button number for the mouse.</summary>
        public int touchId;
        public Vector2 startLocation;
        public Vector2 previousLocation;
        public Vector2 currentLocation;

        /// <summary>The movement the platform reports for this frame.</summary>
        public Vector2 delta;

        /// <summary>Landed on the course rather than on a UI element; never changes afterwards.</summary>
        public bool isNotUI;
        public TouchPhase phase;
        public bool hasEnded;

        /// <summary>Scaled game time when the record was created.</summary>
        public float startTime;

        /// <summary>Raised once per frame for this finger.</summary>
        public event Action<TouchState>? updated;

        /// <summary>Raised once, when the finger leaves.</summary>
        public event Action<TouchState>? ended;

        public float DistanceToStart => Vector2.Distance(startLocation, currentLocation);

        public Vector2 SwipeVector => currentLocation - startLocation;

        public void UpdateCurrentLocation(Vector2 location)
        {
            previousLocation = currentLocation;
            currentLocation = location;
        }

        public void SetStartLocation(Vector2 location)
        {
            startLocation = location;
            previousLocation = location;
            currentLocation = location;
        }

        public void Update() => updated?.Invoke(this);

        public void End()
        {
            hasEnded = true;
            ended?.Invoke(this);
        }

        /// <summary>Hears of the end: at once (and not kept) when the finger has already left.</summary>
        public void AddOnEndedListener(Action<TouchState> listener)
        {
            if (hasEnded)
            {
                listener(this);
                return;
            }
            ended += listener;
        }

        public void RemoveOnEndedListener(Action<TouchState> listener) => ended -= listener;

        public override string ToString() => $"touch {touchId} {phase} at {currentLocation}";
    }
}
