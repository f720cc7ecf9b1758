using System.Diagnostics;
using System.Globalization;

namespace DuskRunner.Engine.Hosting;

/// <summary>
/// Where the frames of a game spend their time and which parts allocate: the phases of each frame and, inside
/// the physics steps and the update, every behaviour kind, with calls, time and bytes allocated. Set it on
/// <see cref="GameContext.Profiler"/>; without one the frame loop measures nothing.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>One measured part: a frame phase or a behaviour kind in a phase.</summary>
    public sealed class Entry(string name)
    {
        public string Name { get; } = name;
        public long Calls { get; internal set; }
        public long Ticks { get; internal set; }
        public long Bytes { get; internal set; }
        public double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;
    }

    private readonly Dictionary<string, Entry> phases = new();
    private readonly Dictionary<Type, Entry> fixedUpdates = new();
    private readonly Dictionary<Type, Entry> updates = new();
    private long frameStart, frameBytesStart;

    public long Frames { get; private set; }
    public long FrameTicks { get; private set; }
    public long FrameBytes { get; private set; }

    public IEnumerable<Entry> Phases => phases.Values;
    /// <summary>The behaviour kinds, each with its physics-step and its update calls apart.</summary>
    public IEnumerable<Entry> Behaviours => fixedUpdates.Values.Concat(updates.Values);

    internal void BeginFrame()
    {
        frameBytesStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        FrameTicks += Stopwatch.GetTimestamp() - frameStart;
        FrameBytes += GC.GetAllocatedBytesForCurrentThread() - frameBytesStart;
        Frames++;
    }

    /// <summary>Phases whose name starts with this run outside the game's frames (the host's own work).</summary>
    public const string OutsidePrefix = "outside the frame: ";

    /// <summary>A mark for <see cref="EndPhase"/>: the time and the bytes allocated so far.</summary>
    public (long Ticks, long Bytes) Mark() => (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>Adds the time and bytes since <paramref name="since"/> to the phase called <paramref name="name"/>.</summary>
    public void EndPhase(string name, (long Ticks, long Bytes) since)
    {
        if (!phases.TryGetValue(name, out var entry)) phases.Add(name, entry = new Entry(name));
        Add(entry, since);
    }

    internal void EndBehaviour(bool fixedStep, Type kind, (long Ticks, long Bytes) since)
    {
        var table = fixedStep ? fixedUpdates : updates;
        if (!table.TryGetValue(kind, out var entry)) table.Add(kind, entry = new Entry(kind.Name + (fixedStep ? ".FixedUpdate" : ".Update")));
        Add(entry, since);
    }

    private static void Add(Entry entry, (long Ticks, long Bytes) since)
    {
        entry.Calls++;
        entry.Ticks += Stopwatch.GetTimestamp() - since.Ticks;
        entry.Bytes += GC.GetAllocatedBytesForCurrentThread() - since.Bytes;
    }

    /// <summary>Writes the report: frame totals, then phases and behaviour kinds, the costliest first.</summary>
    public void Write(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        double frames = Math.Max(1, Frames);
        double total = FrameTicks * 1000.0 / Stopwatch.Frequency;
        output.WriteLine(string.Format(inv, "profile: {0} frames, {1:F1} ms in frames, {2:F2} µs/frame, {3:F1} B/frame",
            Frames, total, total * 1000 / frames, FrameBytes / frames));
        Table(output, "phase", phases.Values, total, frames);
        Table(output, "behaviour", fixedUpdates.Values.Concat(updates.Values), total, frames);
    }

    private static void Table(TextWriter output, string title, IEnumerable<Entry> entries, double total, double frames)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "  {0,-44} {1,10} {2,9} {3,7} {4,10} {5,10}", title, "calls", "ms", "%", "µs/frame", "B/frame"));
        foreach (var e in entries.OrderByDescending(e => e.Ticks))
            output.WriteLine(string.Format(inv, "  {0,-44} {1,10} {2,9:F1} {3,6:F1}% {4,10:F3} {5,10:F1}",
                e.Name, e.Calls, e.Milliseconds, total > 0 ? e.Milliseconds * 100 / total : 0, e.Milliseconds * 1000 / frames, e.Bytes / frames));
    }
}
