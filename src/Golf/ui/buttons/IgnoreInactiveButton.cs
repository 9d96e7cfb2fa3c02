using Golf.Platform;

namespace Golf;

/// <summary>Keeps a graphic out of <see cref="InactiveGrayscale"/>: it draws with the default material whatever the button's state.</summary>
public sealed class IgnoreInactiveButton : Behaviour;
