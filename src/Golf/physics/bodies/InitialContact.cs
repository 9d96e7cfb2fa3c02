using Golf.Platform;

namespace Golf;

/// <summary>
/// A collider met by a body's depenetration or sweep, handed to hooks before anything else happens
/// with it; setting <see cref="isIgnored"/> lets the body pass through it for that query.
/// </summary>
public struct InitialContact
{
    public Collider collider;
    public bool isIgnored;

    public void Ignore() => isIgnored = true;
}
