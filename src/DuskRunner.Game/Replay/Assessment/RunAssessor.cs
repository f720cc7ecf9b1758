/*
 * Turns a replayed run into figures and a verdict. FramePlayed drives the measuring: it advances
 * two clocks, passes the frame's recorded input to OnInput, and then lets Observe store the
 * runner's state for the presses of the next frame. OnInput sorts jump presses into lists of lead
 * times, reactions and holds. Result condenses those lists into RunFeatures, and Judge, which
 * needs no replay, weighs them. The totals are never reset, so an instance serves one run, with
 * its frames handed in ascending order.
 */
using System.Globalization;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Replay.Assessment;

/// <summary>
/// Measures a run while it is replayed (attach it as the replayer's <see cref="RunReplayer.Observer"/>) and judges
/// the figures against <see cref="AssessmentThresholds"/>: <see cref="Result"/> once the replay is done. Each
/// press is judged against the state the frame before it left, which is what the player saw when pressing.
/// </summary>
public sealed class RunAssessor : IReplayObserver
{
    private readonly RunRecord record;
    private readonly List<GameObject> scratch = new();
    /// <summary>
    /// The value of realTime when the monster was first found inside the view's right border.
    /// Entries leave through StaleMonsters.
    /// </summary>
    private readonly Dictionary<GameObject, double> monsterSeen = new();
    /// <summary>
    /// Monsters that have already used up their one reaction, so a second press before the same
    /// monster is not timed again.
    /// </summary>
    private readonly HashSet<GameObject> reacted = new();
    private readonly List<GameObject> stale = new();
    private readonly List<double> edgeLeads = new(), monsterLeads = new(), reactions = new(), holds = new();
    /// <summary>
    /// A cursor into record.Changes that moves forward only; a frame number lower than an earlier
    /// one would find its changes already passed.
    /// </summary>
    private int nextChange;
    /// <summary>
    /// realTime sums unscaled frame times and dates input and reactions; gameTime sums the game's
    /// own frame times and dates hits and the run's length.
    /// </summary>
    private double realTime, gameTime, lastHit;
    private double longestWithoutHit;
    private int hits, jumpPresses, inVain, tooFast;
    /// <summary>
    /// Null while no press that could take off awaits its release.
    /// </summary>
    private double? holdStart;

    // What the frame before left: what a player saw when pressing.
    private bool seen, running, canTakeOff;
    private int health;
    /// <summary>
    /// NaN stands for nothing ahead. Comparisons with NaN are false, so the window tests in OnInput
    /// reject it without a separate check.
    /// </summary>
    private float edgeAhead = float.NaN, monsterAhead = float.NaN, speed;
    private GameObject? nearestMonster;

    /// <summary>World units between two segments for the edge to count as a gap to jump.</summary>
    private const float MinGap = 1f;

    public RunAssessor(RunRecord record) => this.record = record;

    public void FramePlayed(RunReplayer replay, int frame)
    {
        var context = replay.Context;
        // Input is dated before this frame's length is added, which matches the realTime Observe
        // used at the end of the previous frame. With frames of 0.02 s, a monster first seen at
        // 1.00 and a press in the very next frame give a reaction of 0; a press ten frames later
        // gives 0.2 s.
        double frameStart = realTime;
        realTime += context.Time.UnscaledDeltaTime;
        gameTime += context.Time.FrameDeltaTime;

        while (nextChange < record.Changes.Count && record.Changes[nextChange].Frame < frame) nextChange++;
        if (nextChange < record.Changes.Count && record.Changes[nextChange].Frame == frame)
            foreach (var e in record.Changes[nextChange].Events) OnInput(e, frameStart);

        var runner = replay.Runner;
        // Clearing seen makes later presses and health changes wait for a fresh Observe, so
        // nothing is compared with a state from before the break.
        if (runner is null || context.Scenes.Current is not { } scene) { seen = false; return; }
        // Any drop since the last observed frame is one hit, whatever its size: health from 3 to 1
        // counts once, and a rise counts nothing.
        if (seen && runner.Health < health)
        {
            hits++;
            // lastHit starts at 0, so the first stretch runs from the start of the run. The
            // stretch still open at the end is added in Result.
            longestWithoutHit = Math.Max(longestWithoutHit, gameTime - lastHit);
            lastHit = gameTime;
        }
        // Must come after OnInput, or presses would be judged against the state their own frame
        // produced.
        Observe(scene, runner);
    }

    private void OnInput(in InputChange e, double time)
    {
        // A record that keeps actions says what each press meant; an older one has the keys and the pointer alone.
        bool down = record.ActionsRecorded
            ? e.Kind == InputChangeKind.ActionDown && e.Action == GameAction.Jump
            : e.Kind == InputChangeKind.PointerDown || (e.Kind == InputChangeKind.KeyDown && IsJumpKey(e.Key));
        bool up = record.ActionsRecorded
            ? e.Kind == InputChangeKind.ActionUp && e.Action == GameAction.Jump
            : e.Kind == InputChangeKind.PointerUp || (e.Kind == InputChangeKind.KeyUp && IsJumpKey(e.Key));
        // Handled before the checks on seen and running, so a hold still ends if the run pauses or
        // the runner dies meanwhile. A press at 2.00 and a release at 2.12 give 0.12 s; both
        // within one frame give 0.
        if (up && holdStart is double start)
        {
            holds.Add(time - start);
            holdStart = null;
        }
        if (!down || !seen || !running) return;
        jumpPresses++;
        if (!canTakeOff)
        {
            inVain++;
            return;
        }
        // Reached only by presses that could take off, so presses in vain leave no hold.
        holdStart = time;
        // Without forward speed a distance has no lead time; the press and its hold still count.
        if (speed <= 0) return;
        // Distance over speed is the time left: 6 units ahead at a speed of 12 gives 0.5 s.
        double edge = edgeAhead / speed, monster = monsterAhead / speed;
        // With an edge and a monster both inside the window, the press counts for the monster
        // alone, so the edge spread is not mixed with jumps made over monsters.
        if (edge >= 0 && edge <= AssessmentThresholds.AimWindowSeconds && !(monster >= 0 && monster <= AssessmentThresholds.AimWindowSeconds)) edgeLeads.Add(edge);
        if (monster >= 0 && monster <= AssessmentThresholds.AimWindowSeconds)
        {
            monsterLeads.Add(monster);
            // Add comes first, so the first press inside the window uses up the monster's
            // reaction.
            if (nearestMonster is not null && reacted.Add(nearestMonster) && monsterSeen.TryGetValue(nearestMonster, out double since))
            {
                double reaction = time - since;
                reactions.Add(reaction);
                if (reaction < AssessmentThresholds.FastestHumanReactionSeconds) tooFast++;
            }
        }
    }

    private static bool IsJumpKey(Key key) => key is Key.Space or Key.Up or Key.W or Key.GamepadA;

    private void Observe(Scene scene, Player runner)
    {
        seen = true;
        health = runner.Health;
        running = !runner.isDead && !runner.isTierUp && !runner.isPaused && !runner.isScoreScreenAppeared;
        var p = runner.Transform.Position;
        // Near the ground also counts as able to take off, within jumpGroundThreshold of
        // groundHeight, unless a wall has stopped the runner.
        canTakeOff = runner.isGrounded || (!runner.stoppedByWall && MathF.Abs(p.Y - runner.groundHeight) <= runner.jumpGroundThreshold);
        speed = runner.hiz.X;

        edgeAhead = float.NaN;
        scratch.Clear();
        scene.FindGameObjectsWithTag(ObjectNames.GroundsTag, scratch);
        float edge = float.NaN, next = float.PositiveInfinity;
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].GetComponent<BoxCollider2D>() is not { IsLive: true } box) continue;
            var (min, max) = box.Bounds;
            // The segment under the runner: its end is the edge to jump from.
            if (min.X <= p.X && max.X > p.X && (float.IsNaN(edge) || max.X < edge)) edge = max.X;
        }
        if (!float.IsNaN(edge))
        {
            // The search starts MinGap before the edge, so a slightly overlapping segment is found
            // and closes the gap. For a runner at 10 on a segment ending at 14, a next segment
            // from 17 leaves a gap of 3 and edgeAhead becomes 4; one from 14.5 leaves 0.5 and no
            // edge. With no next segment, the gap is infinite and the edge counts.
            for (int i = 0; i < scratch.Count; i++)
                if (scratch[i].GetComponent<BoxCollider2D>() is { IsLive: true } box && box.Bounds.Min.X > p.X && box.Bounds.Min.X >= edge - MinGap)
                    next = MathF.Min(next, box.Bounds.Min.X);
            // Only an edge with a gap after it is one to jump from.
            if (next - edge >= MinGap) edgeAhead = edge - p.X;
        }

        monsterAhead = float.NaN;
        nearestMonster = null;
        float viewRight = scene.Camera.Min.X + scene.Camera.Width;
        scratch.Clear();
        scene.FindGameObjectsWithTag(ObjectNames.MonsterTag, scratch);
        // Runs before the loop below, so a monster that returns gets a new time and may be reacted
        // to again.
        foreach (var gone in StaleMonsters(scratch, p.X)) { monsterSeen.Remove(gone); reacted.Remove(gone); }
        for (int i = 0; i < scratch.Count; i++)
        {
            var monster = scratch[i];
            if (monster.GetComponent<BoxCollider2D>() is not { IsLive: true } box) continue;
            var (min, max) = box.Bounds;
            // A monster still overlapping the runner passes this test and yields a negative
            // distance, which OnInput's window rejects.
            if (max.X < p.X) continue;
            // TryAdd keeps the first time; overwriting it each frame would shrink every reaction
            // towards zero.
            if (min.X <= viewRight) monsterSeen.TryAdd(monster, realTime);
            if (float.IsNaN(monsterAhead) || min.X - p.X < monsterAhead)
            {
                monsterAhead = min.X - p.X;
                nearestMonster = monster;
            }
        }
        scratch.Clear();
    }

    // Monsters behind the runner or back in the pool: a pooled monster that comes again is seen anew.
    private List<GameObject> StaleMonsters(List<GameObject> live, float x)
    {
        stale.Clear();
        foreach (var m in monsterSeen.Keys)
        {
            // Needs scratch to hold this frame's monsters. The bound matches the skip in Observe:
            // a monster ending exactly at x is still ahead.
            bool ahead = live.Contains(m) && m.GetComponent<BoxCollider2D>() is { IsLive: true } box && box.Bounds.Max.X >= x;
            if (!ahead) stale.Add(m);
        }
        // A separate list, because the caller removes from monsterSeen while walking it. The next
        // call empties it.
        return stale;
    }

    /// <summary>The figures and the judgement of the run played so far.</summary>
    public RunAssessment Result()
    {
        var (uniform, spread) = FrameFigures(record);
        // Includes the stretch still open without changing any field, so Result can be called
        // again as the replay goes on.
        double sinceHit = Math.Max(longestWithoutHit, gameTime - lastHit);
        var features = new RunFeatures
        {
            Frames = record.FrameCount,
            UniformFrameShare = uniform,
            FrameTimeSpread = spread,
            GameSeconds = gameTime,
            Distance = record.Outcome?.Distance ?? 0,
            Hits = hits,
            LongestStretchWithoutHit = sinceHit,
            JumpPresses = jumpPresses,
            PressesInVain = inVain,
            EdgeTakeOffs = edgeLeads.Count,
            EdgeTakeOffSpread = Spread(edgeLeads),
            MonsterTakeOffs = monsterLeads.Count,
            MonsterTakeOffSpread = Spread(monsterLeads),
            Reactions = reactions.Count,
            MedianReaction = Median(reactions),
            TooFastReactions = tooFast,
            Holds = holds.Count,
            MedianHold = Median(holds),
            HoldSpread = Spread(holds),
        };
        return Judge(features);
    }

    /// <summary>Judges measured figures against the thresholds.</summary>
    public static RunAssessment Judge(RunFeatures f)
    {
        var reasons = new List<string>();
        // One strong sign holds the run by itself; weak signs are counted and need WeakSignsToHold
        // together.
        bool strong = false;
        int weak = 0;
        var c = CultureInfo.InvariantCulture;
        if (f.GameSeconds > AssessmentThresholds.LongestHumanRunSeconds)
        {
            strong = true;
            reasons.Add(string.Format(c, "the run lasts {0:F0} s of game time; players last at most {1:F0} s", f.GameSeconds, AssessmentThresholds.LongestHumanRunSeconds));
        }
        if (f.LongestStretchWithoutHit > AssessmentThresholds.LongestStretchWithoutHitSeconds)
        {
            strong = true;
            reasons.Add(string.Format(c, "{0:F0} s without a single hit; players were not seen past {1:F0} s", f.LongestStretchWithoutHit, AssessmentThresholds.LongestStretchWithoutHitSeconds));
        }
        if (f.Frames >= AssessmentThresholds.FramesForClock && f.UniformFrameShare >= AssessmentThresholds.UniformFrameShare)
        {
            weak++;
            reasons.Add(string.Format(c, "{0:P1} of the frames last exactly as long (spread {1:F2} ms); a window's frames vary", f.UniformFrameShare, f.FrameTimeSpread * 1000));
        }
        // The minimum count matters: Spread returns 0 for fewer than two values, which would
        // otherwise look like perfect timing. The median hold below is guarded for the same
        // reason.
        if (f.EdgeTakeOffs >= AssessmentThresholds.TakeOffsForSpread && f.EdgeTakeOffSpread < AssessmentThresholds.NarrowestHumanTakeOffSpreadSeconds)
        {
            weak++;
            reasons.Add(string.Format(c, "take-offs before {0} edges spread by {1:F1} ms; players spread by {2:F0} ms or more", f.EdgeTakeOffs, f.EdgeTakeOffSpread * 1000, AssessmentThresholds.NarrowestHumanTakeOffSpreadSeconds * 1000));
        }
        if (f.TooFastReactions >= AssessmentThresholds.TooFastReactionsToFlag)
        {
            weak++;
            reasons.Add(string.Format(c, "{0} take-offs within {1:F0} ms of a monster coming into view", f.TooFastReactions, AssessmentThresholds.FastestHumanReactionSeconds * 1000));
        }
        if (f.JumpPresses >= AssessmentThresholds.PressesWithoutOneInVain && f.PressesInVain == 0)
        {
            weak++;
            reasons.Add(string.Format(c, "none of {0} jump presses was in vain", f.JumpPresses));
        }
        if (f.Holds >= AssessmentThresholds.HoldsForMedian && f.MedianHold < AssessmentThresholds.ShortestHumanMedianHoldSeconds)
        {
            weak++;
            reasons.Add(string.Format(c, "the median hold of {0} jumps is {1:F0} ms; players hold a key {2:F0} ms or longer", f.Holds, f.MedianHold * 1000, AssessmentThresholds.ShortestHumanMedianHoldSeconds * 1000));
        }
        if (f.Distance > AssessmentThresholds.FarthestHumanDistance)
        {
            weak++;
            reasons.Add(string.Format(c, "the run reaches {0:F0} m; players were seen to reach about {1:F0} m at most", f.Distance, AssessmentThresholds.FarthestHumanDistance));
        }
        bool held = strong || weak >= AssessmentThresholds.WeakSignsToHold;
        // A run that is not held can still carry reasons, so callers must read Held rather than
        // test whether the list is empty.
        if (!held && reasons.Count > 0) reasons.Insert(0, "not held: one weak sign alone does not hold a run");
        return new RunAssessment(held, reasons, f);
    }

    /// <summary>
    /// A change's Ticks last until the next change. With 100 ticks from frame 0, 200 from frame 6
    /// and 10 frames in all, six frames are 100 long and four are 200, so the uniform share is 0.6.
    /// </summary>
    private static (double Uniform, double Spread) FrameFigures(RunRecord record)
    {
        var counts = new Dictionary<int, int>();
        double sum = 0, squares = 0;
        int frames = record.FrameCount, ticks = 0, frame = 0;
        void Add(int length, int n)
        {
            // Skips empty stretches, such as the one before a first change at frame 0.
            if (n <= 0) return;
            counts[length] = counts.GetValueOrDefault(length) + n;
            double s = length / (double)GameContext.TicksPerSecond;
            sum += s * n;
            squares += s * s * n;
        }
        foreach (var change in record.Changes)
        {
            Add(ticks, change.Frame - frame);
            frame = change.Frame;
            ticks = change.Ticks;
        }
        // The last length runs on to the end of the record, where no further change closes it.
        Add(ticks, frames - frame);
        if (frames == 0) return (0, 0);
        int most = 0;
        foreach (var n in counts.Values) most = Math.Max(most, n);
        double mean = sum / frames;
        // Rounding can push the variance of equal frames slightly below zero, and its root would
        // be NaN; hence the floor at 0.
        return (most / (double)frames, Math.Sqrt(Math.Max(0, squares / frames - mean * mean)));
    }

    private static double Spread(List<double> values)
    {
        if (values.Count < 2) return 0;
        double mean = 0;
        foreach (var v in values) mean += v;
        mean /= values.Count;
        double sq = 0;
        foreach (var v in values) sq += (v - mean) * (v - mean);
        // Divides by one less than the count, unlike FrameFigures: 0.1, 0.2 and 0.3 give 0.1.
        return Math.Sqrt(sq / (values.Count - 1));
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        // Sorts a copy, leaving the measured list in order. For an even count the middle two are
        // averaged: 0.1, 0.2, 0.4 and 0.6 give 0.3.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
