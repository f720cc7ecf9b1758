using System.Globalization;
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// A watch button beside each entry of the title's leaderboard list, when the leaderboard keeps the replays of its
/// best scores: a click fetches that entry's replay and asks the host to show it. Each button sits on its entry's
/// line of the names column.
/// </summary>
public sealed class LeaderboardWatchButtons : Behaviour
{
    /// <summary>Line height of a label as the desktop draws it, as a share of the font size.</summary>
    public const float DrawnLineSpacing = 1.18f;
    /// <summary>Heading lines above the first entry ("Player Name" and an empty line).</summary>
    public const int HeadingLines = 2;

    /// <summary>The list's controller (scene data).</summary>
    public LeaderboardController? Board;
    /// <summary>The names column the buttons line up with (scene data).</summary>
    public Text? Names;
    /// <summary>One button per entry, top first (scene data).</summary>
    public List<Button> Buttons = new();

    private IVerifiedLeaderboardClient? client;
    private int shownVersion = -1;
    private bool hidden;

    public override void Awake()
    {
        client = Context.Services.Get<ILeaderboardClient>() as IVerifiedLeaderboardClient;
        for (int i = 0; i < Buttons.Count; i++)
        {
            int entry = i;
            Buttons[i].OnClick.AddListener(() => Watch(entry));
            Buttons[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Hides every button (another list is shown).</summary>
    public void HideAll()
    {
        hidden = true;
        foreach (var b in Buttons) b.GameObject.SetActive(false);
    }

    /// <summary>Lines the buttons up with the list again.</summary>
    public void Refresh()
    {
        hidden = false;
        shownVersion = -1;
    }

    public override void Update()
    {
        if (hidden || Board is null || Names is null || Board.ListVersion == shownVersion) return;
        shownVersion = Board.ListVersion;
        var entries = Board.TopEntries;
        int lines = 1;
        foreach (char c in Names.Content) if (c == '\n') lines++;
        float lineHeight = Names.FontSize * DrawnLineSpacing;
        var centre = Names.Transform.LocalPosition;
        float top = centre.Y - Names.Size.Y / 2f + (Names.Size.Y - lines * lineHeight) / 2f;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var button = Buttons[i];
            bool shown = client is not null && i < entries.Count;
            button.GameObject.SetActive(shown);
            if (!shown) continue;
            button.Interactable = true;
            var p = button.Transform.LocalPosition;
            button.Transform.LocalPosition = new Vector3(p.X, top + (HeadingLines + i + 0.5f) * lineHeight, p.Z);
        }
    }

    private void Watch(int entry)
    {
        if (client is null || Board is null || entry >= Board.TopEntries.Count) return;
        var player = Board.TopEntries[entry].PlayerId.ToString(CultureInfo.InvariantCulture);
        var button = Buttons[entry];
        client.GetReplay(Board.leaderboardKey, player, response =>
        {
            if (!response.Success)
            {
                Log.Write("No replay to watch: " + response.ErrorText);
                if (!button.GameObject.IsDestroyed) button.Interactable = false;
                return;
            }
            var library = ReplayLibrary.For(Context);
            try
            {
                Directory.CreateDirectory(library.Folder);
                string path = Path.Combine(library.Folder, "leaderboard-" + player + ReplayFormat.Extension);
                File.WriteAllBytes(path, response.Replay);
                ReplayRequests.For(Context).Watch(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write("No replay to watch: " + e.Message);
            }
        });
    }
}
