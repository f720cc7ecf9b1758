namespace DuskRunner.Game.Run;

/// <summary>Answers the runner losing a health point (the screen's flash and shake).</summary>
public interface IHitFeedback
{
    void Hit();
}
