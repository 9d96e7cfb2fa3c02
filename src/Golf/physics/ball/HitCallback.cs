namespace Golf;

/// <summary>A ball's contact about to be solved; the listener may ignore it or change its multipliers.</summary>
public delegate void HitCallback(ref Contact contact, BallCustomPhysics ball);

/// <summary>A collider a ball met in depenetration or a sweep; the listener may make the ball pass through it.</summary>
public delegate void InitialContactCallback(ref InitialContact contact, BallCustomPhysics ball);
