/*
 * Compares name and tag lookups with a plain scan of the scene, before and after one change made
 * in the middle of a frame. An Asker looks up the coins every frame, and on its third it applies
 * the change, asks again and scans at once, so both answers describe the same moment. The test
 * method picks the change by its text, checks the answers before it, in its frame and one frame
 * later.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

/// <summary>
/// Name and tag lookups keep what they found between frames; any change to what is switched on, alive, named or
/// tagged must show in the very next lookup, exactly as a scan of the scene's objects would find it.
/// </summary>
public sealed class LookupCacheTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Asks every frame (so the answers are kept) and applies one change on a set frame, then asks again.</summary>
    private sealed class Asker : Behaviour
    {
        public Action? Change;
        /// <summary>
        /// Two frames of plain asking come first, so there are kept answers that the change can
        /// make stale.
        /// </summary>
        public int OnFrame = 3;
        public GameObject? Found;
        public readonly List<GameObject> Tagged = new();
        public GameObject? Scanned;
        public List<GameObject> ScannedTagged = new();
        private int frame;

        public override void Update()
        {
            // Asks before the change too, so the answers are fresh in this very frame; otherwise
            // the second lookup might succeed just by being the first of the frame.
            Ask();
            if (++frame != OnFrame) return;
            Change?.Invoke();
            Ask();
            Scanned = Scan(LiveScene, o => o.Name == "coin").FirstOrDefault();
            ScannedTagged = Scan(LiveScene, o => o.Tag == "Pickup");
        }

        private void Ask()
        {
            Found = Find("coin");
            // The list is reused between lookups, so it is emptied first and holds one answer
            // only.
            Tagged.Clear();
            LiveScene.FindGameObjectsWithTag("Pickup", Tagged);
        }
    }

    [Theory]
    [InlineData("first switched off")]
    [InlineData("parent of the first switched off")]
    [InlineData("first put under a switched-off parent")]
    [InlineData("first destroyed")]
    [InlineData("first renamed and retagged")]
    [InlineData("switched-off one switched on")]
    [InlineData("new one made")]
    [InlineData("other one renamed and retagged")]
    public void A_change_shows_in_the_next_lookup_of_the_same_frame(string change)
    {
        var scene = game.StartEmpty();
        var holder = scene.CreateObject("holder");
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var first = scene.CreateObject("coin", holder.Transform);
        var resting = scene.CreateObject("coin");
        // A switched-off coin between the other two: it must be left out at first, and when
        // switched on it has to appear where the scan puts it, not merely at the end.
        resting.SetActive(false);
        var second = scene.CreateObject("coin");
        var other = scene.CreateObject("gem");
        foreach (var o in new[] { first, resting, second }) o.Tag = "Pickup";
        var asker = scene.CreateObject("asker").AddComponent<Asker>();
        asker.Change = change switch
        {
            "first switched off" => () => first.SetActive(false),
            "parent of the first switched off" => () => holder.SetActive(false),
            "first put under a switched-off parent" => () => first.Transform.SetParent(hidden.Transform),
            "first destroyed" => DestroyFirst,
            "first renamed and retagged" => RenameFirst,
            "switched-off one switched on" => () => resting.SetActive(true),
            "new one made" => () => scene.CreateObject("coin").Tag = "Pickup",
            "other one renamed and retagged" => RenameOther,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        void DestroyFirst()
        {
            // Destroys the child and then its parent. The objects are still in their last frame
            // when the second lookup runs, and the extra step at the end checks again once they
            // are gone.
            scene.Destroy(first);
            scene.Destroy(holder);
        }
        void RenameFirst()
        {
            first.Name = "old coin";
            first.Tag = "Untagged";
        }
        void RenameOther()
        {
            // The first coin remains the right answer by name here, so it is the tag list that
            // must show the change.
            other.Name = "coin";
            other.Tag = "Pickup";
        }
        // Stops one frame short of the change, to check the starting answers: the resting coin is
        // missing and the gem is not tagged.
        game.Step(asker.OnFrame - 1);
        Assert.Same(first, asker.Found);
        Assert.Equal(new[] { first, second }, asker.Tagged);

        game.Step();
        Assert.Same(asker.Scanned, asker.Found);
        Assert.Equal(asker.ScannedTagged, asker.Tagged);
        // A frame later, with the destruction applied, the lookups still agree with a scan.
        game.Step();
        Assert.Same(Scan(scene, o => o.Name == "coin").FirstOrDefault(), scene.Find("coin"));
        Assert.Equal(Scan(scene, o => o.Tag == "Pickup"), scene.FindGameObjectsWithTag("Pickup"));
    }

    /// <summary>
    /// The reference answer, worked out anew on each call. It keeps the order of the scene's
    /// objects, so the tests compare order as well as content.
    /// </summary>
    private static List<GameObject> Scan(Scene scene, Func<GameObject, bool> match) =>
        scene.Objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && match(o)).ToList();
}
