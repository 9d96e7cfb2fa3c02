using Golf.Platform;

namespace Golf;

/// <summary>A scene-wired event whose single argument is the arguments of a game event's raise.</summary>
public class UntypedEvent : SerializedEvent<GameEventParam>;
