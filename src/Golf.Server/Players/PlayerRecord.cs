namespace Golf.Server;

/// <summary>One player's wallet and progress as the server keeps them (the name lives with the account).</summary>
public sealed record PlayerRecord(int Coins, int Pearls, int CurrentArena, int NameChangesLeft);
