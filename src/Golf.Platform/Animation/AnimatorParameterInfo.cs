namespace Golf.Platform;

/// <summary>One parameter of an animator's controller, as <see cref="Animator.GetParameter"/> lists them.</summary>
public readonly record struct AnimatorParameterInfo(string Name, int NameHash, AnimatorParameterType Type);
