namespace DuskRunner.Leaderboard.Stores;

/// <summary>The store's database cannot be reached for now (down, restarting, or busy past the wait); asking again later may work.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
