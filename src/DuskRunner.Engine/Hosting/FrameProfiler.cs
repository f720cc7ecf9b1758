using System.Diagnostics;
using System.Globalization;

namespace DuskRunner.Engine.Hosting;

/// <summary>
/// Where the frames of a game spend their time and which parts allocate: the phases of each frame and, inside
/// the physics steps and the update, every behaviour kind, with calls, time and bytes allocated. Set it on
/// <see cref="GameContext.Profiler"/>; the frame loop brackets each of its phases with
/// <see cref="BeginCollecting"/> and <see cref="EndCollecting"/>, and without a profiler it measures nothing.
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

    private static readonly string[] PhaseNames =
    [
        "queued calls and starts",
        "input and interface events",
        "physics steps: behaviours",
        "physics steps: contacts",
        "update: behaviours",
        "animation, particles, sound",
        "routines",
        "drawing",
        "end of frame: destroys, scene loads",
    ];

    private readonly Entry?[] framePhases = new Entry?[PhaseNames.Length];
    private readonly Dictionary<string, Entry> outsidePhases = new();
    private readonly Dictionary<(FramePhase Phase, Type Kind), Entry> behaviours = new();
    private readonly List<Entry> behaviourOrder = new();
    private long frameStart, frameBytesStart;
    private FramePhase phase;
    private bool collecting;
    private (long Ticks, long Bytes) phaseMark, behaviourMark;

    public long Frames { get; private set; }
    public long FrameTicks { get; private set; }
    public long FrameBytes { get; private set; }

    /// <summary>The frame phases that ran, in frame order, then the host's own phases.</summary>
    public IEnumerable<Entry> Phases
    {
        get
        {
            foreach (var e in framePhases)
                if (e is not null) yield return e;
            foreach (var e in outsidePhases.Values) yield return e;
        }
    }

    /// <summary>The behaviour kinds, each with its physics-step and its update calls apart.</summary>
    public IEnumerable<Entry> Behaviours => behaviourOrder;

    /// <summary>The entry of a frame phase, or null while it has not run under this profiler.</summary>
    public Entry? Phase(FramePhase which) => framePhases[(int)which];

    /// <summary>The name a frame phase has in the report.</summary>
    public static string NameOf(FramePhase which) => PhaseNames[(int)which];

    internal void BeginFrame()
    {
        // A frame that ended in an exception left its phase open.
        collecting = false;
        frameBytesStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        FrameTicks += Stopwatch.GetTimestamp() - frameStart;
        FrameBytes += GC.GetAllocatedBytesForCurrentThread() - frameBytesStart;
        Frames++;
    }

    /// <summary>Starts measuring <paramref name="which"/>; <see cref="EndCollecting"/> adds what it took to it.</summary>
    internal void BeginCollecting(FramePhase which)
    {
        if (collecting) throw new InvalidOperationException($"{NameOf(phase)} is still being collected");
        phase = which;
        collecting = true;
        phaseMark = Mark();
    }

    /// <summary>Adds the time and bytes since <see cref="BeginCollecting"/> to its phase.</summary>
    internal void EndCollecting()
    {
        if (!collecting) throw new InvalidOperationException("no phase is being collected");
        collecting = false;
        Add(framePhases[(int)phase] ??= new Entry(NameOf(phase)), phaseMark);
    }

    // Inside the phase being collected: one behaviour's call, counted under its kind.
    internal void BeginBehaviour() => behaviourMark = Mark();

    internal void EndBehaviour(Type kind)
    {
        if (!behaviours.TryGetValue((phase, kind), out var entry))
        {
            string call = phase switch
            {
                FramePhase.PhysicsBehaviours => ".FixedUpdate",
                FramePhase.UpdateBehaviours => ".Update",
                _ => " in " + NameOf(phase),
            };
            entry = new Entry(kind.Name + call);
            behaviours.Add((phase, kind), entry);
            behaviourOrder.Add(entry);
        }
        Add(entry, behaviourMark);
    }

    /// <summary>Phases whose name starts with this run outside the game's frames (the host's own work).</summary>
    public const string OutsidePrefix = "outside the frame: ";

    /// <summary>A mark for <see cref="EndPhase"/>: the time and the bytes allocated so far.</summary>
    public (long Ticks, long Bytes) Mark() => (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>
    /// Adds the time and bytes since <paramref name="since"/> to the host's own phase called <paramref name="name"/>
    /// (work done between frames, named with <see cref="OutsidePrefix"/>).
    /// </summary>
    public void EndPhase(string name, (long Ticks, long Bytes) since)
    {
        if (!outsidePhases.TryGetValue(name, out var entry)) outsidePhases.Add(name, entry = new Entry(name));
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
        Table(output, "phase", Phases, total, frames);
        Table(output, "behaviour", behaviourOrder, total, frames);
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
