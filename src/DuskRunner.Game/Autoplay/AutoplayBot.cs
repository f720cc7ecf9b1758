using System.Globalization;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// A built-in player: before each frame it looks at the scene and presses or releases inputs through the same
/// input state a real player feeds (it never writes game fields). It starts runs from the title, jumps over gaps
/// and monsters by trying the possible holds in a small model of the runner's step, uses the active ability when
/// it is ready, picks a tier-up offer (an active ability when one is offered), and after the results either retries
/// or, when the gold buys something, goes shopping first (see <see cref="Shopper"/>). Advertisements it takes when
/// offered: the continue, double gold, about every other reroll (see <see cref="AdWatcher"/>).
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
    private readonly RunnerModel lastModel = new();
    private bool lastValid, lastKeyDown, lastDecision;
    private int lastFewest, lastMost;
    // The holds that answered the last search, tried first by the next one: the answers do not depend on the order
    // the holds are tried in, and from one step to the next the same hold mostly answers again.
    private int nowHold = 1, laterHold = 1;
    private readonly Shopper shopper;
    private readonly Random choices;
    // The daily run's picks follow the day alone, so that every built-in player plays the same daily run.
    private Random dailyChoices = new(0);
    private readonly AdWatcher ads;
    private GameObject? pointerTarget;
    private bool pointerDown;
    private bool abilityKeyDown;
    // The active-ability object the name found last and the button on it.
    private GameObject? abilityObject;
    private Button? abilityButton;
    private bool jumpKeyDown;
    private bool escapeDown;
    private Player? reportedRunner;
    private Player? currentRunner;
    private int idleFrames;
    private int pendingJump;
    private int pendingRelease = -1;

    public AutoplayBot(GameContext context)
    {
        Context = context;
        choices = new Random(context.Random.Seed);
        ads = new AdWatcher(choices);
        shopper = new Shopper(context.Log.Write);
        // Whatever the host, the runs this player plays are recorded as the bot's.
        RunRecorder.For(context).Autoplayed = true;
    }

    public GameContext Context { get; }

    /// <summary>Runs finished so far.</summary>
    public int FinishedRuns { get; private set; }

    /// <summary>Jumps started in all runs so far.</summary>
    public int Jumps { get; private set; }

    /// <summary>Shop visits started so far.</summary>
    public int ShopVisits => shopper.Visits;

    /// <summary>Abilities bought in the shop so far.</summary>
    public int AbilitiesBought => shopper.AbilitiesBought;

    /// <summary>Characters bought in the shop so far.</summary>
    public int CharactersBought => shopper.CharactersBought;

    /// <summary>
    /// Timing noise, for measuring how a less exact player fares: before each take-off the bot waits this many frames
    /// (drawn per jump; none when unset). A late press goes in whatever happened meanwhile.
    /// </summary>
    public Func<int>? JumpDelay { get; set; }

    /// <summary>Timing noise: a release the bot decides on waits this many frames (drawn per release; none when unset).</summary>
    public Func<int>? ReleaseDelay { get; set; }

    /// <summary>Asked once per frame in the air: true taps the jump key there, where it does nothing.</summary>
    public Func<bool>? StrayPress { get; set; }

    /// <summary>Raised with the summary line after every finished run.</summary>
    public event Action<string>? RunFinished;

    private InputState Input => Context.Input;

    /// <summary>Looks at the scene and feeds input for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (Context.Scenes.Current is not { } scene) return;
        if (FinishPointer()) return;
        if (abilityKeyDown)
        {
            Input.ActionUp(GameAction.Ability);
            abilityKeyDown = false;
        }

        if (scene.Find(ObjectNames.HighScoreText) is not null)
        {
            ReleaseJump();
            Press(shopper.OnTitle(scene, Profile(scene)));
            return;
        }
        var runner = scene.Find(ObjectNames.Player)?.GetComponent<Player>();
        if (runner is null)
        {
            ReleaseJump();
            Shop(scene);
            return;
        }
        if (runner != currentRunner)
        {
            currentRunner = runner;
            if (runner.Daily is { } daily) dailyChoices = new Random(daily.Seed);
            idleFrames = 0;
            pendingJump = 0;
            ReleaseJump();
            ads.NewRun();
        }
        if (ads.Holds(scene, runner, out var skip))
        {
            ReleaseJump();
            Press(skip);
            return;
        }

        if (runner.isScoreScreenAppeared)
        {
            ReleaseJump();
            if (reportedRunner != runner && ads.DoubleGold(scene) is { } doubleGold)
            {
                Press(doubleGold);
                return;
            }
            if (reportedRunner != runner)
            {
                reportedRunner = runner;
                FinishedRuns++;
                RunFinished?.Invoke("run " + FinishedRuns.ToString(CultureInfo.InvariantCulture) + ": " + Summary(scene, runner, ads));
            }
            if (++idleFrames > 30) Press(scene, shopper.WantsToShop(Profile(scene)) ? "QuitButton" : "RetryButton");
            return;
        }
        if (Shown(scene, "AdvertScreen"))
        {
            ReleaseJump();
            Press(scene, AdWatcher.Continue());
            return;
        }
        if (runner.isTierUp || runner.isPaused)
        {
            ReleaseJump();
            if (runner.isTierUp && ++idleFrames > 10 && ads.WantsReroll(scene, runner)) Press(scene, AdWatcher.RerollButton);
            else if (runner.isTierUp && idleFrames > 20) PressChoice(scene);
            return;
        }
        idleFrames = 0;
        shopper.RunUnderWay();
        UseActiveAbility(scene);
        Steer(scene, runner);
    }

    // ---- running

    private void Steer(Scene scene, Player runner)
    {
        // Input acts at the start of the frame, before its steps: a press now takes off in the very next step,
        // whatever the frame rate. The next chance to act comes after the coming frame's steps, however many.
        var (fewest, most) = StepsOfComingFrame();
        int nextChance = Math.Max(1, most);
        if (pendingJump > 0)
        {
            if (--pendingJump == 0) PressJump();
            return;
        }
        if (jumpKeyDown && pendingRelease >= 0)
        {
            if (pendingRelease-- == 0) ReleaseJump();
            return;
        }
        if (jumpKeyDown)
        {
            if (runner.isGrounded || !runner.isHoldingJump)
            {
                LetGo();
                return;
            }
            model.Capture(scene, runner, found, Context.Time.FixedDeltaTime);
            if (!Decided(fewest, most, out bool release))
            {
                var letGo = model.ReleaseAfter(0, LongestFlight, out float letGoMargin);
                release = !BetterRelease(nextChance, letGo, letGoMargin);
                Remember(fewest, most, release);
            }
            if (release) LetGo();
            return;
        }
        bool canTakeOff = runner.isGrounded
            || MathF.Abs(runner.Transform.Position.Y - runner.groundHeight) <= runner.jumpGroundThreshold;
        if (!canTakeOff)
        {
            if (StrayPress?.Invoke() == true) PressJump();
            return;
        }

        model.Capture(scene, runner, found, Context.Time.FixedDeltaTime);
        if (!Decided(fewest, most, out bool jump))
        {
            jump = ShouldJump(fewest, nextChance);
            Remember(fewest, most, jump);
        }
        if (!jump) return;
        if (JumpDelay?.Invoke() is int delay && delay > 0)
        {
            pendingJump = delay;
            return;
        }
        PressJump();
    }

    private void PressJump()
    {
        Input.ActionDown(GameAction.Jump);
        jumpKeyDown = true;
        Jumps++;
    }

    /// <summary>
    /// The fewest and most physics steps the coming frame may run, judged from the frame that has just passed
    /// (a window's frames vary, so a margin either way).
    /// </summary>
    private (int Fewest, int Most) StepsOfComingFrame()
    {
        var time = Context.Time;
        float frame = time.UnscaledDeltaTime > 0 ? time.UnscaledDeltaTime : HeadlessHost.FrameTime;
        float steps = MathF.Min(frame, time.MaximumDeltaTime) * time.TimeScale / time.FixedDeltaTime;
        return ((int)MathF.Floor(steps * 0.75f), (int)MathF.Ceiling(steps * 1.35f));
    }

    private bool ShouldJump(int fewest, int nextChance)
    {
        if (model.RunOn(LookAhead) == Outcome.Safe) return false;
        var now = BestJump(0, 0, out float marginNow, out int holdNow, nowHold);
        nowHold = holdNow;
        int first = Math.Max(1, fewest);
        // A safe jump now waits only for a later one at least as roomy; the hold that suits now is tried first.
        if (now == Outcome.Safe) return !SafeLater(first, nextChance, marginNow, holdNow);
        if (model.RunOn(Math.Max(DangerHorizon, nextChance)) == Outcome.Safe) return false;
        return BestJump(first, nextChance, out _, out _) >= now;
    }

    // Whether some hold, pressed after first..last steps, lands safe every time with at least this room. The answer
    // does not depend on the order the holds are tried in.
    private bool SafeLater(int first, int last, float room, int firstHold)
    {
        if (SafeWith(first, last, laterHold, room)) return true;
        for (int i = 0; i < LongestHold; i++)
        {
            int hold = (firstHold - 1 + i) % LongestHold + 1;
            if (hold == laterHold || !SafeWith(first, last, hold, room)) continue;
            laterHold = hold;
            return true;
        }
        return false;
    }

    // Every take-off step must land safe with the room; the latest fails most often, so it is tried first.
    private bool SafeWith(int first, int last, int hold, float room)
    {
        if (first > last) return true;
        if (!SafeAt(last, hold, room)) return false;
        for (int d = first; d < last; d++)
            if (!SafeAt(d, hold, room)) return false;
        return true;
    }

    private bool SafeAt(int delay, int hold, float room) =>
        model.Jump(delay, hold, LongestFlight, out float margin) == Outcome.Safe && margin >= room;

    // The search is a pure function of the model, the coming frame's steps and whether the key is held: when none of
    // them changed since the last search (a frame without a physics step moves nothing), its answer still holds.
    private bool Decided(int fewest, int most, out bool decision)
    {
        decision = lastDecision;
        return lastValid && lastFewest == fewest && lastMost == most && lastKeyDown == jumpKeyDown && model.SameAs(lastModel);
    }

    private void Remember(int fewest, int most, bool decision)
    {
        model.CopyTo(lastModel);
        (lastValid, lastFewest, lastMost, lastKeyDown, lastDecision) = (true, fewest, most, jumpKeyDown, decision);
    }

    // The best hold for a take-off after fewest..most steps, judged by its worst case; the holds are tried from
    // <paramref name="firstHold"/> on, which only changes which of equally good holds is named.
    private Outcome BestJump(int fewest, int most, out float bestMargin, out int bestHold, int firstHold = 1)
    {
        var best = Outcome.Fell;
        bestMargin = float.NegativeInfinity;
        bestHold = firstHold;
        for (int i = 0; i < LongestHold; i++)
        {
            int hold = (firstHold - 1 + i) % LongestHold + 1;
            var outcome = Worst(fewest, most, hold, out float margin, release: false, cutoff: best);
            if (outcome < best || (outcome == best && margin > bestMargin))
            {
                best = outcome;
                bestMargin = margin;
                bestHold = hold;
            }
            // Nothing beats a safe landing with the best margin there is: the holds left need not be tried.
            if (best == Outcome.Safe && bestMargin >= RunnerModel.MaxMargin) break;
        }
        return best;
    }

    // For a jump in the air: whether letting go after <paramref name="first"/> steps or up to a full hold later does
    // strictly better than letting go now.
    private bool BetterRelease(int first, Outcome now, float nowMargin)
    {
        // No release lands with more room than the most there is.
        if (now == Outcome.Safe && nowMargin >= RunnerModel.MaxMargin) return false;
        for (int k = first; k <= first + LongestHold; k++)
        {
            var outcome = model.ReleaseAfter(k, LongestFlight, out float margin);
            if (outcome < now || (outcome == now && margin > nowMargin)) return true;
        }
        return false;
    }

    // The worst case over the take-off steps; once it is worse than <paramref name="cutoff"/> it cannot be chosen,
    // so the steps left are not tried.
    private Outcome Worst(int fewest, int most, int hold, out float margin, bool release, Outcome cutoff = Outcome.Fell)
    {
        var worst = Outcome.Safe;
        margin = float.PositiveInfinity;
        for (int d = fewest; d <= most; d++)
        {
            var outcome = release ? model.ReleaseAfter(d, LongestFlight, out float m) : model.Jump(d, hold, LongestFlight, out m);
            if (outcome > worst) worst = outcome;
            margin = MathF.Min(margin, m);
            if (worst > cutoff) break;
        }
        return worst;
    }

    // The release the bot decided on, late by the timing noise's delay.
    private void LetGo()
    {
        if (ReleaseDelay?.Invoke() is int delay && delay > 0) pendingRelease = delay - 1;
        else ReleaseJump();
    }

    private void ReleaseJump()
    {
        pendingRelease = -1;
        if (!jumpKeyDown) return;
        Input.ActionUp(GameAction.Jump);
        jumpKeyDown = false;
    }

    private void UseActiveAbility(Scene scene)
    {
        var active = scene.Find(ObjectNames.ActiveAbility);
        if (active is null) return;
        // Components are only ever added, so the first button on the object itself stays the one a search from
        // there finds first for as long as the name finds that object.
        if (active != abilityObject)
        {
            abilityObject = active;
            abilityButton = active.GetComponentInChildren<Button>();
            if (abilityButton?.GameObject != active) abilityObject = null;
        }
        var button = abilityButton;
        if (button is not { Interactable: true, IsShown: true }) return;
        Input.ActionDown(GameAction.Ability);
        abilityKeyDown = true;
    }

    // ---- buttons

    private static bool Shown(Scene scene, string name) => scene.Find(name) is not null;

    private void PressChoice(Scene scene)
    {
        if (scene.Find(TierUpSceneManager.ObjectName)?.GetComponent<TierUpSceneManager>() is { } offers)
        {
            // An active ability on offer is taken: the run then has the active button to use.
            for (int i = 0; i < 4; i++)
            {
                var offer = i switch { 0 => offers.Ability1, 1 => offers.Ability2, 2 => offers.Ability3, _ => offers.Ability4 };
                if (offer is { isActiveAbility: true } && Clickable(scene.Find(ChoiceNames[i])) is not null)
                {
                    Press(scene, ChoiceNames[i]);
                    return;
                }
            }
        }
        int first = (currentRunner?.Daily is null ? choices : dailyChoices).Next(4);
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

    private static readonly string[] ChoiceNames = [ObjectNames.Choose1Button, ObjectNames.Choose2Button, ObjectNames.Choose3Button, ObjectNames.Choose4Button];

    private static UIElement? Clickable(GameObject? obj) =>
        obj?.GetComponent<Button>() is { Interactable: true, IsShown: true } button ? button : null;

    // ---- between runs

    private static UIControllerTitle? Profile(Scene scene) => scene.Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();

    private void Shop(Scene scene)
    {
        bool escape = false;
        if (scene.Find(ObjectNames.UpgradesUIController)?.GetComponent<UpgradesUIController>() is { } upgrades)
            Press(shopper.InUpgrades(scene, upgrades, Profile(scene), out escape));
        else if (scene.Find(ObjectNames.CharactersUIController)?.GetComponent<CharactersUIController>() is { } characters)
            Press(shopper.InCharacters(scene, characters, Profile(scene), out escape));
        if (escapeDown)
        {
            Input.ActionUp(GameAction.Back);
            escapeDown = false;
        }
        else if (escape && !pointerDown)
        {
            Input.ActionDown(GameAction.Back);
            escapeDown = true;
        }
    }

    private void Press(Scene scene, string name) => Press(scene.Find(name));

    /// <summary>Puts the pointer down on the control's centre; the next frame lifts it, which clicks.</summary>
    private void Press(GameObject? target)
    {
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

    private static string Summary(Scene scene, Player runner, AdWatcher ads) =>
        RunSummary.Of(runner, scene.Find(UIController.ObjectName)?.GetComponent<UIController>(), ads.Continued);
}
