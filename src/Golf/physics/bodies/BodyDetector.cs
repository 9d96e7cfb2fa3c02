using Golf.Platform;

namespace Golf;

/// <summary>Marks an object for course elements that look for bodies; it has no behaviour.</summary>
public class BodyDetector : Behaviour
{
}
