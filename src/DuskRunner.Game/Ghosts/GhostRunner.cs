using System.Globalization;
using System.Numerics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Ghosts;

/// <summary>
/// A translucent runner where a replayed run was at the same moment of its run. The replay plays in a game of its
/// own beside this one, advanced until it has run as long (in game time, so pauses and tier-up screens do not
/// count) as this run: the ghost is what the replay itself does, and nothing of it reaches this run. It stands at
/// its distance relative to the runner and at its own height, with its own character's picture; off the view it
/// is an arrow at the edge with the gap in metres. When the run ends it says who was ahead.
/// </summary>
public sealed class GhostRunner : Behaviour
{
    /// <summary>Most replayed frames played for one frame of this run (a long tier-up screen of the replay).</summary>
    public const int MaxStepsPerFrame = 2000;

    /// <summary>The picture of the ghost, drawn translucent just behind the runner.</summary>
    public SpriteRenderer? Picture;
    /// <summary>The arrow and gap shown at the edge of the view while the ghost is off it.</summary>
    public Text? Arrow;
    /// <summary>The results line: who was ahead, and by how much.</summary>
    public Text? Verdict;

    private RunReplayer? replay;
    private Player? runner;
    private Player? ghost;
    private SpriteRenderer? ghostPicture;
    private double runStart;
    private double ghostStart;
    private int shownGap = int.MinValue;
    private bool concluded;

    /// <summary>How far ahead of the runner the ghost is, in world units (negative: behind).</summary>
    public float Gap { get; private set; }

    /// <summary>The replay being raced.</summary>
    public RunRecord? Record { get; private set; }

    /// <summary>Races <paramref name="record"/>, played again through <paramref name="host"/>; called once, right after the run scene is built.</summary>
    public void Race(RunRecord record, Player player, IReplayHost host)
    {
        Record = record;
        runner = player;
        replay = new RunReplayer(record, host);
        ghost = replay.Runner;
        ghostPicture = ghost?.GetComponent<SpriteRenderer>();
        runStart = Context.Time.Capture().Clock;
        ghostStart = replay.Context.Time.Capture().Clock;
        Run.RunEvents.For(Context).Ended += OnRunEnded;
    }

    public override void Update()
    {
        if (replay is null || runner is null || ghost is null || Picture is null) return;
        double elapsed = Context.Time.Capture().Clock - runStart;
        for (int i = 0; i < MaxStepsPerFrame && !replay.Finished && replay.Context.Time.Capture().Clock - ghostStart < elapsed - 1e-6; i++)
            replay.Step();

        Gap = (float)(ghost.World.Scrolled - runner.World.Scrolled);
        var at = ghost.Transform.Position;
        float x = runner.Transform.Position.X + Gap;
        var camera = LiveScene.Camera;
        float left = camera.Min.X, right = camera.Min.X + camera.Width;
        bool shown = x > left + 1f && x < right - 1f;
        Picture.Visible = shown && ghostPicture is not null;
        if (ghostPicture is not null)
        {
            Picture.Sprite = ghostPicture.Sprite;
            Picture.FlipX = ghostPicture.FlipX;
        }
        Transform.Position = new Vector3(x, at.Y, 0);
        Transform.LocalScale = ghost.Transform.LocalScale;
        if (Arrow is null) return;
        Arrow.GameObject.SetActive(!shown);
        if (!shown) ShowGap(Arrow, (int)MathF.Round(Gap / 10f));
    }

    // "12 m >" at the right edge, "< 12 m" at the left; written without making a string.
    private void ShowGap(Text label, int metres)
    {
        if (metres == shownGap) return;
        shownGap = metres;
        Span<char> chars = stackalloc char[24];
        int n = 0;
        if (metres < 0) { chars[n++] = '<'; chars[n++] = ' '; }
        Math.Abs(metres).TryFormat(chars[n..], out int digits, provider: CultureInfo.InvariantCulture);
        n += digits;
        chars[n++] = ' ';
        chars[n++] = 'm';
        if (metres >= 0) { chars[n++] = ' '; chars[n++] = '>'; }
        label.SetContent(chars[..n]);
        var p = label.Transform.LocalPosition;
        label.Transform.LocalPosition = new Vector3(metres < 0 ? 110f : Canvas.ReferenceWidth - 110f, p.Y, 0);
    }

    private void OnRunEnded(Player ended)
    {
        if (ended != runner || concluded || Record?.Outcome is not { } outcome) return;
        concluded = true;
        int mine = RunScore.Metres(ended.distance), theirs = outcome.WholeMetres;
        bool turkish = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>() is { Language: UIControllerTitle.Turkish };
        if (Verdict is not null) Verdict.Content = VerdictText(mine - theirs, turkish);
    }

    /// <summary>The results line for a run that ended <paramref name="lead"/> metres past the ghost's end (negative: short of it).</summary>
    public static string VerdictText(int lead, bool turkish)
    {
        string n = Math.Abs(lead).ToString(CultureInfo.InvariantCulture);
        if (lead > 0) return turkish ? $"Hayaleti {n} m farkla geçtin" : $"You beat the ghost by {n} m";
        if (lead < 0) return turkish ? $"Hayalet {n} m öndeydi" : $"The ghost was {n} m ahead";
        return turkish ? "Hayaletle berabere bitirdin" : "You finished level with the ghost";
    }

    public override void OnDestroy()
    {
        Run.RunEvents.For(Context).Ended -= OnRunEnded;
        replay?.Dispose();
        replay = null;
    }
}
