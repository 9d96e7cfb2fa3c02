namespace Golf.Server;

/// <summary>One player's account as the server keeps it: the id it gives the game, and the name shown.</summary>
public sealed record Account(long Id, string Name);
