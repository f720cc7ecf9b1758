using System.Numerics;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Watching a replay: it plays at the speed it was recorded (by real time, frame lengths as recorded), can be
/// paused and run four times as fast, and stops at the run's end with the results on screen. A banner at the top says it is a replay and how it plays.
/// A replay that leaves its run (the state hash no longer matches) stops at that frame and says so over the
/// picture, rather than playing a run that never happened.
/// </summary>
public sealed class ReplayWatch : IDisposable
{
    public const int FastSpeed = 4;
    /// <summary>Most recorded frames played for one shown frame (a long stall of the window does not race ahead).</summary>
    private const int MaxFramesPerShow = 8;

    private readonly RunReplayer replayer;
    private readonly Text banner;
    private readonly GameObject notice;
    private readonly Text noticeText;
    private readonly Image progress;
    private readonly CaptionedButton again;
    private readonly CaptionedButton leave;
    private const float ProgressWidth = 1400f;
    private readonly bool turkish;
    private double owed;
    private (bool Ended, bool Paused, int Speed, bool Diverged)? shown;

    public ReplayWatch(RunReplayer replayer)
    {
        this.replayer = replayer;
        turkish = replayer.Record.Profile.Language == UIControllerTitle.Turkish;
        var scene = replayer.Context.Scene;
        var canvas = UiKit.Canvas(scene, "ReplayCanvas", HouseAdScreenBuilder.SortOrder + 10);
        // A footer that reads over any sky: the state and keys on a dark bar, the run's progress above them.
        var footer = UiKit.Panel(scene, canvas.Transform, "ReplayFooter", new Vector2(Canvas.ReferenceWidth / 2, 1030), new Vector2(1500, 84),
            Content.Art.Palette.Ink.WithAlpha(0.82f), 42f, outline: false);
        footer.GetComponent<Image>()!.RaycastTarget = false;
        banner = UiKit.Label(scene, footer.Transform, "ReplayBanner", "", new Vector2(0, 10), new Vector2(1400, 56),
            40f, Content.Art.Palette.Cloud, bold: true);
        banner.RaycastTarget = false;
        var centre = new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
        notice = UiKit.Panel(scene, canvas.Transform, NoticeName, centre, new Vector2(1240, 200), UiKit.ModalColor);
        noticeText = UiKit.Label(scene, notice.Transform, "ReplayNoticeText", "", Vector2.Zero, new Vector2(1160, 170), 44f,
            UiKit.TextColor, bold: true, wrap: true);
        noticeText.RaycastTarget = false;
        notice.GetComponent<Image>()!.RaycastTarget = false;
        notice.SetActive(false);
        var track = UiKit.Element<Image>(scene, footer.Transform, "ReplayProgressTrack", new Vector2(0, -28), new Vector2(ProgressWidth, 10));
        track.Color = Content.Art.Palette.Slate;
        track.CornerRadius = 5f;
        track.RaycastTarget = false;
        progress = UiKit.Element<Image>(scene, track.Transform, "ReplayProgress", new Vector2(-ProgressWidth / 2, 0), new Vector2(0, 10));
        progress.Pivot = new Vector2(0f, 0.5f);
        progress.Color = Content.Art.Palette.Gold;
        progress.CornerRadius = 5f;
        progress.RaycastTarget = false;
        // At the end: watch again or go back, by mouse as well as by key.
        again = UiKit.PillButton(scene, canvas.Transform, "ReplayAgainButton", new Vector2(Canvas.ReferenceWidth / 2 - 210, 905), new Vector2(380, 100),
            Content.Art.Palette.Orange, Content.Art.GameArt.Shared.RetryIcon, "ReplayAgainText", turkish ? "Tekrar izle" : "Watch again");
        leave = UiKit.PillButton(scene, canvas.Transform, "ReplayLeaveButton", new Vector2(Canvas.ReferenceWidth / 2 + 210, 905), new Vector2(380, 100),
            Content.Art.Palette.SteelDark, Content.Art.GameArt.Shared.HomeIcon, "ReplayLeaveText", turkish ? "Geri dön" : "Back");
        again.Button.GameObject.SetActive(false);
        leave.Button.GameObject.SetActive(false);
        Refresh();
    }

    /// <summary>Name of the notice shown over a replay that no longer matches its run.</summary>
    public const string NoticeName = "ReplayNotice";

    public GameContext Context => replayer.Context;

    /// <summary>The replay has left its run and stopped there; <see cref="Notice"/> says why.</summary>
    public bool Diverged => replayer.DivergedAt is not null;

    /// <summary>What the notice over a diverged replay says; empty while the replay matches its run.</summary>
    public string Notice => Diverged ? noticeText.Content : "";

    /// <summary>The replay was made by another build of the game's simulation.</summary>
    public bool OtherVersion => !SimulationVersion.Matches(replayer.Record.SimulationHash) || replayer.Record.GameVersion != SimulationVersion.GameVersion;

    public RunReplayer Replayer => replayer;

    public bool Paused { get; private set; }

    public int Speed { get; private set; } = 1;

    /// <summary>Every frame of the run has been shown.</summary>
    public bool Ended => replayer.Frame >= LastShownFrame || Diverged;

    // A run that ended in death is shown to its end (then the results go on easing in); the last frame of one that
    // was left only leaves it.
    private int LastShownFrame => replayer.Record.End == RunEnd.Died ? replayer.Record.FrameCount : replayer.Record.FrameCount - 1;

    public void TogglePause()
    {
        Paused = !Paused;
        Refresh();
    }

    public void ToggleFast()
    {
        Speed = Speed == 1 ? FastSpeed : 1;
        Refresh();
    }

    /// <summary>Plays the recorded frames due after <paramref name="realSeconds"/> of watching; the last one draws.</summary>
    public void Advance(float realSeconds, Action? draw = null)
    {
        if (Paused)
        {
            owed = 0;
            return;
        }
        if (Ended)
        {
            if (replayer.Record.End == RunEnd.Died && !Diverged) replayer.Context.FrameOfTicks(GameContext.TicksPerSecond / 60);
            owed = 0;
            Refresh();
            return;
        }
        owed += Math.Clamp(realSeconds, 0f, 0.25f) * Speed;
        for (int n = 0; n < MaxFramesPerShow && !Ended; n++)
        {
            double due = replayer.NextFrameTicks / (double)GameContext.TicksPerSecond;
            // The first frame of a show always plays, so a window a little faster than the record keeps moving.
            if (n > 0 && owed < due) break;
            owed -= due;
            replayer.Step();
        }
        if (owed > 0.25) owed = 0.25;
        Refresh();
    }

    /// <summary>Share of the run shown so far, 0 to 1.</summary>
    public float Progress => LastShownFrame <= 0 ? 1f : Math.Clamp(replayer.Frame / (float)LastShownFrame, 0f, 1f);

    /// <summary>The end's choice under <paramref name="point"/> (virtual screen pixels), or null.</summary>
    public ReplayChoice? ChoiceAt(Vector2 point)
    {
        if (!Ended) return null;
        if (again.Button.GameObject.ActiveInHierarchy && again.Button.Contains(point)) return ReplayChoice.WatchAgain;
        if (leave.Button.GameObject.ActiveInHierarchy && leave.Button.Contains(point)) return ReplayChoice.Leave;
        return null;
    }

    private void Refresh()
    {
        progress.Size = new Vector2(ProgressWidth * Progress, progress.Size.Y);
        var now = (Ended, Paused, Speed, Diverged);
        if (shown == now) return;
        shown = now;
        if (Diverged && !notice.ActiveSelf)
        {
            noticeText.Content = OtherVersion
                ? turkish ? "Bu tekrar oyunun başka bir sürümüyle kaydedilmiş" : "This replay was recorded by another version"
                : turkish ? "Bu tekrar artık kaydedildiği koşuyla örtüşmüyor" : "This replay no longer matches its run";
            notice.SetActive(true);
        }
        // A replay that left its run would leave it again: only Back is offered then.
        again.Button.GameObject.SetActive(Ended && !Diverged);
        leave.Button.GameObject.SetActive(Ended);
        // The run's own results buttons belong to the run that was played; the two above stand for them.
        if (Ended)
        {
            foreach (var name in ResultsButtons)
                replayer.Context.Scene.Find(name)?.SetActive(false);
            // The run no longer steps, so its focus ring would stay framed around a button that is gone.
            var ui = replayer.Context.UI;
            if (ui.Focused is { IsShown: false }) ui.SetFocus(null);
            if (replayer.Context.Scene.Find(FocusRingName)?.GetComponent<Image>() is { } ring && ui.Focused is null) ring.Visible = false;
        }
        string state = Diverged ? (turkish ? "durdu · Esc: geri dön" : "stopped · Esc: back")
            : Ended ? (turkish ? "bitti · Enter: tekrar izle · Esc: geri dön" : "over · Enter: watch again · Esc: back")
            : Paused ? (turkish ? "duraklatıldı · P: devam" : "paused · P: play")
            : Speed > 1 ? "×" + Speed + (turkish ? " · F: normal hız" : " · F: normal speed")
            : turkish ? "P: duraklat · F: ×4 · Esc: çık" : "P: pause · F: ×4 · Esc: leave";
        banner.Content = (turkish ? "TEKRAR" : "REPLAY") + " · " + state;
    }

    private static readonly string[] ResultsButtons = ["RetryButton", "QuitButton", "2X Button"];
    private const string FocusRingName = "FocusRing";

    public void Dispose() => replayer.Dispose();
}
