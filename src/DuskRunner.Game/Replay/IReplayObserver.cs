namespace DuskRunner.Game.Replay;

/// <summary>Watches a replay as it is played: called after every frame, with the frame just played.</summary>
public interface IReplayObserver
{
    void FramePlayed(RunReplayer replay, int frame);
}
