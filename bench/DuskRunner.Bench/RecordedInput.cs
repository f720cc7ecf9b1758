using DuskRunner.Engine.Input;

namespace DuskRunner.Bench;

/// <summary>
/// The presses and releases the built-in player fed, frame by frame. A run is a pure function of its seed and its
/// input, so feeding them again to a fresh game with the same seed plays the same run without the player's cost.
/// </summary>
public sealed class RecordedInput
{
    private readonly List<InputEvent> events = new();
    private readonly List<int> frameStarts = new();

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frameStarts.Count;

    /// <summary>Plays <paramref name="frames"/> frames of <paramref name="session"/> with its player, keeping what it pressed.</summary>
    public static RecordedInput Record(AutoplaySession session, int frames)
    {
        var recording = new RecordedInput();
        var input = session.Context.Input;
        for (int i = 0; i < frames; i++)
        {
            session.PlayerInput();
            recording.frameStarts.Add(recording.events.Count);
            for (int e = 0; e < input.Events.Count; e++) recording.events.Add(input.Events[e]);
            session.Step();
        }
        return recording;
    }

    /// <summary>Feeds frame <paramref name="frame"/>'s presses and releases into <paramref name="input"/>.</summary>
    public void Feed(int frame, InputState input)
    {
        int end = frame + 1 < frameStarts.Count ? frameStarts[frame + 1] : events.Count;
        for (int i = frameStarts[frame]; i < end; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown: input.KeyDown(e.Key); break;
                case InputEventKind.KeyUp: input.KeyUp(e.Key); break;
                case InputEventKind.PointerDown: input.PointerDown(e.Position); break;
                case InputEventKind.PointerUp: input.PointerUp(e.Position); break;
            }
        }
    }
}
