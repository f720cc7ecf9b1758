using System.Globalization;
using System.Numerics;
using System.Text;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// A built-in player: before each frame it looks at the scene and presses or releases inputs through the same
/// input state a real player feeds (it never writes game fields). It starts runs from the title, jumps over gaps
/// and monsters by trying the possible holds in a small model of the runner's step, uses the active ability when
/// it is ready, picks a tier-up offer, declines the continue offer and retries after the results.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Steps ahead in which running on without a jump must stay safe; otherwise the bot jumps now.</summary>
    private const int DangerHorizon = 3;
    /// <summary>Steps ahead the bot watches for the end of the ground, a wall or a monster.</summary>
    private const int LookAhead = 40;
    private const int LongestFlight = 160;
    /// <summary>Holds tried, in physics steps; 11 and more is a fully held jump.</summary>
    private const int LongestHold = 11;

    private readonly List<GameObject> found = new();
    private readonly RunnerModel model = new();
    private readonly StepClock clock = new();
    private readonly Random choices;
    private GameObject? pointerTarget;
    private bool pointerDown;
    private bool abilityKeyDown;
    private bool jumpKeyDown;
    /// <summary>Physics steps the current jump is to be held.</summary>
    private int plannedHold;
    private Player? reportedRunner;
    private Player? currentRunner;
    private int idleFrames;

    public AutoplayBot(GameContext context)
    {
        Context = context;
        choices = new Random(context.Random.Seed);
    }

    public GameContext Context { get; }

    /// <summary>Runs finished so far.</summary>
    public int FinishedRuns { get; private set; }

    /// <summary>Jumps started in all runs so far.</summary>
    public int Jumps { get; private set; }

    /// <summary>Raised with the summary line after every finished run.</summary>
    public event Action<string>? RunFinished;

    private InputState Input => Context.Input;

    /// <summary>Looks at the scene and feeds input for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (Context.Scenes.Current is not { } scene) return;
        clock.Observe(Context);
        if (FinishPointer()) return;
        if (abilityKeyDown)
        {
            Input.KeyUp(Key.E);
            abilityKeyDown = false;
        }

        if (scene.Find("HighScoreText") is not null)
        {
            ReleaseJump();
            if (++idleFrames > 10) Press(scene, "PlayButton");
            return;
        }
        var runner = scene.Find("Player")?.GetComponent<Player>();
        if (runner is null)
        {
            ReleaseJump();
            return;
        }
        if (runner != currentRunner)
        {
            currentRunner = runner;
            idleFrames = 0;
            ReleaseJump();
        }

        if (runner.isScoreScreenAppeared)
        {
            ReleaseJump();
            if (reportedRunner != runner)
            {
                reportedRunner = runner;
                FinishedRuns++;
                RunFinished?.Invoke("run " + FinishedRuns.ToString(CultureInfo.InvariantCulture) + ": " + Summary(scene, runner));
            }
            if (++idleFrames > 30) Press(scene, "RetryButton");
            return;
        }
        if (Shown(scene, "AdvertScreen"))
        {
            ReleaseJump();
            Press(scene, "No Button");
            return;
        }
        if (runner.isTierUp || runner.isPaused)
        {
            ReleaseJump();
            if (runner.isTierUp && ++idleFrames > 20) PressChoice(scene);
            return;
        }
        idleFrames = 0;
        UseActiveAbility(scene);
        Steer(scene, runner);
    }

    // ---- running

    private void Steer(Scene scene, Player runner)
    {
        if (jumpKeyDown)
        {
            // The release acts after this frame's steps: let go when they complete the planned hold.
            int held = (int)MathF.Round(runner.holdingJumpTimer / Context.Time.FixedDeltaTime);
            if (runner.isGrounded || !runner.isHoldingJump || held + clock.StepsIn(Context, 0) >= plannedHold) ReleaseJump();
            return;
        }
        bool canTakeOff = runner.isGrounded
            || MathF.Abs(runner.Transform.Position.Y - runner.groundHeight) <= runner.jumpGroundThreshold;
        if (!canTakeOff) return;

        model.Capture(scene, runner, found, Context.Time.FixedDeltaTime);
        if (model.RunOn(LookAhead) == Outcome.Safe) return;

        // A press now takes off after this frame's steps; waiting a frame adds the next frame's steps.
        int nowDelay = clock.StepsIn(Context, 0);
        int laterDelay = nowDelay + clock.StepsIn(Context, 1);
        var now = BestJump(nowDelay, out int bestHold, out float marginNow);
        var later = BestJump(laterDelay, out _, out float marginLater);
        bool jump;
        if (now == Outcome.Safe) jump = later != Outcome.Safe || marginLater < marginNow;
        else jump = later >= now && model.RunOn(DangerHorizon) != Outcome.Safe;
        if (!jump) return;
        plannedHold = Math.Max(bestHold, 1);
        Input.KeyDown(Key.Space);
        jumpKeyDown = true;
        Jumps++;
    }

    // Tries every hold for a jump that starts after <paramref name="delay"/> steps; the best outcome, then the most room.
    private Outcome BestJump(int delay, out int bestHold, out float bestMargin)
    {
        var best = Outcome.Fell;
        bestHold = 1;
        bestMargin = float.NegativeInfinity;
        for (int hold = 1; hold <= LongestHold; hold++)
        {
            var outcome = model.Jump(delay, hold, LongestFlight, out float margin);
            if (outcome < best || (outcome == best && margin > bestMargin))
            {
                best = outcome;
                bestMargin = margin;
                bestHold = hold;
            }
        }
        return best;
    }

    private void ReleaseJump()
    {
        if (!jumpKeyDown) return;
        Input.KeyUp(Key.Space);
        jumpKeyDown = false;
    }

    private void UseActiveAbility(Scene scene)
    {
        var active = scene.Find("Active Ability");
        if (active is null) return;
        var button = active.GetComponentInChildren<Button>();
        if (button is not { Interactable: true, IsShown: true }) return;
        Input.KeyDown(Key.E);
        abilityKeyDown = true;
    }

    // ---- buttons

    private static bool Shown(Scene scene, string name) => scene.Find(name) is not null;

    private void PressChoice(Scene scene)
    {
        int first = choices.Next(4);
        for (int i = 0; i < 4; i++)
        {
            string name = ChoiceNames[(first + i) % 4];
            if (Clickable(scene.Find(name)) is not null)
            {
                Press(scene, name);
                return;
            }
        }
    }

    private static readonly string[] ChoiceNames = ["Choose 1 Button", "Choose 2 Button", "Choose 3 Button", "Choose 4 Button"];

    private static UIElement? Clickable(GameObject? obj) =>
        obj?.GetComponent<Button>() is { Interactable: true, IsShown: true } button ? button : null;

    /// <summary>Puts the pointer down on the control's centre; the next frame lifts it, which clicks.</summary>
    private void Press(Scene scene, string name)
    {
        var target = scene.Find(name);
        if (Clickable(target) is not { } control) return;
        pointerTarget = target;
        pointerDown = true;
        Input.PointerDown(control.Centre);
        idleFrames = 0;
    }

    private bool FinishPointer()
    {
        if (!pointerDown) return false;
        pointerDown = false;
        var at = pointerTarget?.GetComponent<UIElement>() is { } e && !pointerTarget.IsDestroyed ? e.Centre : Input.PointerPosition;
        Input.PointerUp(at);
        pointerTarget = null;
        return true;
    }

    // ---- report

    private static string Summary(Scene scene, Player runner)
    {
        int gold = scene.Find(UIController.ObjectName)?.GetComponent<UIController>()?.Totalgold ?? runner.StarsGained;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"distance {(int)MathF.Floor(runner.distance)} m, tier {runner.Tier}, gold {gold}, abilities ");
        for (int i = 0; i < runner.ActiveAbilities.Count; i++)
        {
            if (i > 0) line.Append('|');
            line.Append(runner.ActiveAbilities[i].AbilityNameEN);
        }
        return line.ToString();
    }
}
