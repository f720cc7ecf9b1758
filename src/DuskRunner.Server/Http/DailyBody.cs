namespace DuskRunner.Server.Http;

/// <summary>Today's daily run: its UTC date ("YYYY-MM-DD"), seed and board, the ranked attempt's token ("" for practice), and whether the board ranks daily runs.</summary>
public sealed record DailyBody(string Date, int Seed, string Board, string Token, bool Ranks);
