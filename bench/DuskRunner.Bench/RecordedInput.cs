using DuskRunner.Engine.Input;

namespace DuskRunner.Bench;

/// <summary>
/// What the built-in player fed, frame by frame: every input change, the actions it held by script included. A run
/// is a pure function of its seed and its input, so feeding them again to a fresh game with the same seed plays the
/// same run without the player's cost.
/// </summary>
public sealed class RecordedInput
{
    private readonly List<InputChange> changes = new();
    private readonly List<int> frameStarts = new();

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frameStarts.Count;

    /// <summary>Plays <paramref name="frames"/> frames of <paramref name="session"/> with its player, keeping what it fed.</summary>
    public static RecordedInput Record(AutoplaySession session, int frames)
    {
        var recording = new RecordedInput();
        var input = session.Context.Input;
        for (int i = 0; i < frames; i++)
        {
            session.PlayerInput();
            recording.frameStarts.Add(recording.changes.Count);
            var made = input.Changes;
            for (int c = 0; c < made.Count; c++) recording.changes.Add(made[c]);
            session.Step();
        }
        return recording;
    }

    /// <summary>
    /// Feeds frame <paramref name="frame"/>'s changes into <paramref name="input"/>. The recorded action beginnings
    /// and ends stand for what the keys meant, as in a replay, so keys are not mapped to actions again.
    /// </summary>
    public void Feed(int frame, InputState input)
    {
        if (input.MapsKeysToActions) input.MapsKeysToActions = false;
        int end = frame + 1 < frameStarts.Count ? frameStarts[frame + 1] : changes.Count;
        for (int i = frameStarts[frame]; i < end; i++) input.Apply(changes[i]);
    }
}
