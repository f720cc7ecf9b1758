namespace DuskRunner.Game.Autoplay;

/// <summary>How a move ends in the bot's model, from best to worst.</summary>
internal enum Outcome
{
    Safe,
    HitMonster,
    Fell,
}
