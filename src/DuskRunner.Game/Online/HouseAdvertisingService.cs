using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Online;

/// <summary>
/// The game's own advertising service: house advertisements that promote the game's shops, drawn by the game.
/// It knows the four placements the game uses. Initialisation checks the game identifier; a load answers after a
/// short delay drawn from its own seeded generator and finds an advertisement at the configured fill rate; a
/// shown placement covers the screen, plays on real time (the run is paused or over meanwhile), takes every input
/// and reports start, clicks and completion. Every answer reaches its listener on the game thread at the start of a
/// frame, in the order it happened.
/// </summary>
public sealed class HouseAdvertisingService : IAdvertisingService
{
    public const string BadGameIdLine = "House advertising: the game identifier must be seven decimal digits; initialisation failed";

    private readonly GameContext context;
    private readonly GameRandom random;
    private readonly List<PendingLoad> loads = new();
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly Action tick;
    private readonly Func<Scene, HouseAdShow, HouseAdTexts, HouseAdScreen> screens;
    private bool ticking;
    private HouseAdShow? current;
    private IAdsShowListener? showListener;
    private HouseAdScreen? screen;

    private readonly record struct PendingLoad(string PlacementId, IAdsLoadListener Listener, float Due);

    /// <param name="screens">Builds the screen of one advertisement in the scene being played.</param>
    public HouseAdvertisingService(GameContext context, Func<Scene, HouseAdShow, HouseAdTexts, HouseAdScreen> screens, HouseAdSettings? settings = null)
    {
        this.context = context;
        this.screens = screens;
        Settings = settings ?? new HouseAdSettings();
        // Its own generator: advertising never shifts the draws of a run.
        random = new GameRandom(unchecked(context.Random.Seed * 31 + 0x41445321));
        tick = Tick;
    }

    public HouseAdSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The test flag the game initialised the service with.</summary>
    public bool TestMode { get; private set; }

    /// <summary>The advertisement on screen, or null.</summary>
    public HouseAdShow? Current => current;

    /// <summary>Whether the placement has an advertisement loaded and waiting to be shown.</summary>
    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    /// <summary>Seven decimal digits, nothing else.</summary>
    public static bool IsValidGameId(string? gameId)
    {
        if (gameId is null || gameId.Length != 7) return false;
        foreach (char c in gameId)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        if (!IsValidGameId(gameId))
        {
            context.Log.Write(BadGameIdLine);
            Post(() => listener.OnInitializationFailed(AdsInitializationError.InvalidArgument, "the game identifier must be seven decimal digits"));
            return;
        }
        TestMode = testMode;
        Post(() =>
        {
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdsLoadListener listener)
    {
        if (!IsInitialized)
        {
            Post(() => listener.OnAdFailedToLoad(placementId, AdsLoadError.Initialization, "the service is not initialised"));
            return;
        }
        if (KindOf(placementId) is null)
        {
            Post(() => listener.OnAdFailedToLoad(placementId, AdsLoadError.InvalidArgument, "no such placement"));
            return;
        }
        float delay = random.Range(Settings.LoadDelayMin, Settings.LoadDelayMax);
        loads.Add(new PendingLoad(placementId, listener, context.Time.UnscaledTime + delay));
        StartTicking();
    }

    public void Show(string placementId, IAdsShowListener listener)
    {
        var error = !IsInitialized ? AdsShowError.NotInitialized
            : KindOf(placementId) is null ? AdsShowError.InvalidArgument
            : current is not null ? AdsShowError.AlreadyShowing
            : !loaded.Contains(placementId) ? AdsShowError.NotReady
            : (AdsShowError?)null;
        if (error is { } e)
        {
            Post(() => listener.OnAdShowFailure(placementId, e, "cannot show " + placementId));
            return;
        }
        loaded.Remove(placementId);
        var kind = KindOf(placementId)!.Value;
        bool rewarded = kind != HouseAdKind.Interstitial;
        var profile = context.Scenes.Current?.Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        current = new HouseAdShow(placementId, kind,
            rewarded ? Settings.RewardedLength : Settings.InterstitialLength,
            rewarded ? 0f : Settings.InterstitialSkipAfter,
            HouseAdPromotion.Pick(profile, random));
        showListener = listener;
        Open(current, listener, profile?.Language);
        StartTicking();
    }

    // The screen goes up at once, so no frame of the game under it slips through; the start is reported next frame.
    private void Open(HouseAdShow show, IAdsShowListener listener, string? language)
    {
        if (context.Scenes.Current is not { } scene)
        {
            End(AdsShowCompletionState.UNKNOWN);
            return;
        }
        screen = screens(scene, show, HouseAdTexts.For(language));
        screen.CloseRequested = Close;
        screen.ItemClicked = Click;
        string placement = show.PlacementId;
        Post(() => listener.OnAdShowStart(placement));
    }

    /// <summary>The viewer closed the advertisement: watched to its end it counts as completed, before as skipped.</summary>
    public void Close()
    {
        if (current is null || screen is null || !current.IsClosable) return;
        Finish(current.IsFinished ? AdsShowCompletionState.COMPLETED : AdsShowCompletionState.SKIPPED);
    }

    /// <summary>The viewer clicked the promoted item: reported to the listener; nothing else happens.</summary>
    public void Click()
    {
        if (current is not { } show || screen is null || showListener is not { } listener) return;
        show.Clicks++;
        screen.ShowClicked();
        string placement = show.PlacementId;
        Post(() => listener.OnAdShowClick(placement));
    }

    private static HouseAdKind? KindOf(string placementId) => placementId switch
    {
        Advert.InterstitialPlacement => HouseAdKind.Interstitial,
        Advert.ContinuePlacement => HouseAdKind.Continue,
        Advert.DoubleGoldPlacement => HouseAdKind.DoubleGold,
        Advert.RerollPlacement => HouseAdKind.Reroll,
        _ => null,
    };

    private void Post(Action answer) => context.MainThread.Post(answer);

    private void StartTicking()
    {
        if (ticking) return;
        ticking = true;
        context.MainThread.Post(tick);
    }

    // Runs at the start of every frame while a load is pending or an advertisement is on screen.
    private void Tick()
    {
        float now = context.Time.UnscaledTime;
        for (int i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            if (load.Due > now) continue;
            loads.RemoveAt(i--);
            if (random.Value < Settings.FillRate)
            {
                loaded.Add(load.PlacementId);
                load.Listener.OnAdLoaded(load.PlacementId);
            }
            else
            {
                load.Listener.OnAdFailedToLoad(load.PlacementId, AdsLoadError.NoFill, "no advertisement to show");
            }
        }

        if (current is not null) Play(current);

        ticking = loads.Count > 0 || current is not null;
        if (ticking) context.MainThread.Post(tick);
    }

    private void Play(HouseAdShow show)
    {
        if (screen is null || screen.GameObject.IsDestroyed || screen.Scene != context.Scenes.Current)
        {
            // The scene went away under the advertisement.
            screen = null;
            End(AdsShowCompletionState.UNKNOWN);
            return;
        }
        show.Elapsed += context.Time.UnscaledDeltaTime;

        var input = context.Input;
        bool back = input.WasPressed(GameAction.Back);
        // The advertisement holds the whole game: no key press reaches what lies under it.
        input.ConsumePresses();
        if (show.IsFinished)
        {
            Finish(AdsShowCompletionState.COMPLETED);
            return;
        }
        if (back && show.IsClosable)
        {
            Finish(AdsShowCompletionState.SKIPPED);
            return;
        }
        screen.Refresh(show);
    }

    private void Finish(AdsShowCompletionState state)
    {
        if (screen is { } s && !s.GameObject.IsDestroyed && s.Scene is { } scene)
        {
            var canvas = s.Transform.Parent?.GameObject;
            scene.Destroy(canvas ?? s.GameObject);
        }
        screen = null;
        End(state);
    }

    private void End(AdsShowCompletionState state)
    {
        var show = current!;
        var listener = showListener!;
        current = null;
        showListener = null;
        Post(() => listener.OnAdShowComplete(show.PlacementId, state));
    }
}
