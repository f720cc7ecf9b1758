/*
 * Checks how objects and components are looked up and how being inactive hides them. Lookups by
 * name and tag consider active objects and go by creation order, even after renaming, retagging or
 * destruction; component searches follow the hierarchy instead. An object under an inactive parent
 * counts as inactive although its own flag is set. Further tests show that inactive objects get no
 * callbacks, contacts or query hits, and the nested Seeker shows that Awake can already find
 * objects built after it.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

public sealed class LookupAndActivityTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Find_returns_the_first_active_object_with_exactly_that_name()
    {
        var scene = game.StartEmpty();
        // Created first, so it would win every lookup of this name if inactive objects were
        // considered.
        var hidden = scene.CreateObject("Player", active: false);
        var first = scene.CreateObject("Player");
        var second = scene.CreateObject("Player");
        // This name and the next differ by case and by a trailing space. Both objects stay active,
        // so the null result further down also proves an exact match.
        scene.CreateObject("player");
        scene.CreateObject("Player ");

        Assert.Same(first, scene.Find("Player"));
        first.SetActive(false);
        Assert.Same(second, scene.Find("Player"));
        second.SetActive(false);
        Assert.Null(scene.Find("Player"));
        hidden.SetActive(true);
        // Once active, the hidden object is found.
        Assert.Same(hidden, scene.Find("Player"));
    }

    [Fact]
    public void Require_finds_what_Find_finds_and_a_missing_object_or_component_throws_naming_scene_and_object()
    {
        var scene = game.StartEmpty();
        var runner = scene.CreateObject("Player");
        var box = runner.AddComponent<BoxCollider2D>();
        scene.CreateObject("Hidden", active: false).AddComponent<BoxCollider2D>();

        Assert.Same(runner, scene.RequireObject("Player"));
        Assert.Same(box, scene.Require<BoxCollider2D>("Player"));

        // The object exists but is inactive, which Require treats as missing, just as Find does.
        var missing = Assert.Throws<InvalidOperationException>(() => scene.RequireObject("Hidden"));
        Assert.Contains("'Hidden'", missing.Message);
        Assert.Contains($"'{TestGame.SceneName}'", missing.Message);
        // Here the object is found and the component is not, so the message must name both the
        // object and the wanted type.
        var wrongKind = Assert.Throws<InvalidOperationException>(() => scene.Require<SpriteRenderer>("Player"));
        Assert.Contains("'Player'", wrongKind.Message);
        Assert.Contains(nameof(SpriteRenderer), wrongKind.Message);
    }

    [Fact]
    public void Find_skips_a_child_whose_parent_is_inactive_and_finds_renamed_objects_by_their_new_name()
    {
        var scene = game.StartEmpty();
        var parent = scene.CreateObject("Panel", active: false);
        scene.CreateObject("Label", parent.Transform);
        var other = scene.CreateObject("Old");

        // The label is active itself; it is hidden because its parent is not.
        Assert.Null(scene.Find("Label"));
        parent.SetActive(true);
        Assert.NotNull(scene.Find("Label"));

        other.Name = "New";
        // Renaming takes effect at once for the old name as well as the new one, with no frame in
        // between.
        Assert.Null(scene.Find("Old"));
        Assert.Same(other, scene.Find("New"));
    }

    [Fact]
    public void Tag_queries_return_active_objects_in_creation_order()
    {
        var scene = game.StartEmpty();
        var a = scene.CreateObject("a"); a.Tag = "Grounds";
        var b = scene.CreateObject("b"); b.Tag = "Grounds"; b.SetActive(false);
        var c = scene.CreateObject("c"); c.Tag = "Monster";
        var d = scene.CreateObject("d"); d.Tag = "Grounds";
        // The copy takes its tag from its source and, being the newest object, comes last in the
        // result.
        var e = scene.Instantiate(a);

        Assert.Equal(new[] { a, d, e }, scene.FindGameObjectsWithTag("Grounds"));
        Assert.Same(a, scene.FindWithTag("Grounds"));
        a.SetActive(false);
        Assert.Same(d, scene.FindWithTag("Grounds"));
        // An unknown tag gives an empty result, not null.
        Assert.Empty(scene.FindGameObjectsWithTag("Nothing"));
    }

    [Fact]
    public void Renamed_retagged_and_destroyed_objects_keep_lookups_in_creation_order()
    {
        var scene = game.StartEmpty();
        var a = scene.CreateObject("X"); a.Tag = "Grounds";
        var b = scene.CreateObject("Y"); b.Tag = "Grounds";
        var c = scene.CreateObject("X"); c.Tag = "Monster";

        a.Name = "Z";
        Assert.Same(c, scene.Find("X"));
        // Renaming back returns the object to its place by creation, ahead of c, and does not put
        // it behind as the latest to take the name.
        a.Name = "X";
        Assert.Same(a, scene.Find("X"));
        c.Tag = "Grounds";
        a.Tag = "Monster";
        a.Tag = "Grounds";
        // c was tagged before a got its tag back, yet the result is still a, b, c: the order of
        // tagging plays no part.
        Assert.Equal(new[] { a, b, c }, scene.FindGameObjectsWithTag("Grounds"));

        scene.Destroy(a);
        // Destruction takes effect at the end of a frame, so one must pass before the lookups
        // change.
        game.Step();
        Assert.Same(c, scene.Find("X"));
        Assert.Same(b, scene.FindWithTag("Grounds"));
        // a is older than b, so it would be returned for "Y" if renaming put a destroyed object
        // back into the lookup.
        a.Name = "Y";
        Assert.Same(b, scene.Find("Y"));
    }

    [Fact]
    public void Components_are_found_on_the_object_first_then_in_children_depth_first_in_hierarchy_order()
    {
        var scene = game.StartEmpty();
        var root = scene.CreateObject("root");
        var childA = scene.CreateObject("A", root.Transform);
        var grandchild = scene.CreateObject("A1", childA.Transform);
        var childB = scene.CreateObject("B", root.Transform);
        var inactive = scene.CreateObject("C", root.Transform, active: false);
        // B gets its renderer before A1 does, so a search in order of adding would give a
        // different result from the depth-first one.
        var rB = childB.AddComponent<SpriteRenderer>();
        var rA1 = grandchild.AddComponent<SpriteRenderer>();
        var rC = inactive.AddComponent<SpriteRenderer>();

        // A1 is a level deeper than B but belongs to the earlier branch, and depth first visits
        // that branch completely before B.
        Assert.Same(rA1, root.GetComponentInChildren<SpriteRenderer>());
        Assert.Equal(new[] { rA1, rB }, root.GetComponentsInChildren<SpriteRenderer>());
        Assert.Equal(new[] { rA1, rB, rC }, root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));

        var own = root.AddComponent<SpriteRenderer>();
        // A component on the root itself comes ahead of those in children, although it was added
        // last.
        Assert.Same(own, root.GetComponentInChildren<SpriteRenderer>());
        Assert.Same(own, root.GetComponent<SpriteRenderer>());
        Assert.Null(root.GetComponent<BoxCollider2D>());
    }

    [Fact]
    public void An_inactive_object_gets_no_calls_no_contacts_and_is_not_hit_by_queries()
    {
        var log = new CallLog();
        var scene = game.StartEmpty();
        var wall = scene.CreateObject("wall");
        // Centred on the origin like the sleeper's box, so the two overlap and a contact is due as
        // soon as the sleeper is active.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var sleeper = scene.CreateObject("sleeper", active: false);
        var rec = sleeper.AddComponent<Recorder>();
        rec.Calls = log; rec.Label = "s";
        var body = sleeper.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(2, 2);
        body.ReportsContacts = true;
        sleeper.Layer = 3;

        game.Step(10);

        Assert.Empty(log.Calls);
        // The mask 1 << 3 selects the sleeper's layer alone, so the wall at the same place cannot
        // cause a hit. The ray spans x = -5 to 5 and would cross the box if it took part.
        Assert.False(scene.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10, 1 << 3).Hit);
        Assert.Empty(scene.Physics.OverlapCircleAll(Vector2.Zero, 1, 1 << 3));

        sleeper.SetActive(true);
        game.Step();
        // The sleeper's first activation brings the wake-up and start that the ten inactive frames
        // did not.
        Assert.Equal(new[] { "Awake:s", "Start:s" }, log.Calls.Skip(0).Take(2));
        Assert.Contains("Contact:s", log.Calls);
        Assert.True(scene.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10, 1 << 3).Hit);
    }

    [Fact]
    public void Deactivating_a_parent_silences_its_children_until_it_is_active_again()
    {
        var log = new CallLog();
        var scene = game.StartEmpty();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        var rec = child.AddComponent<Recorder>();
        rec.Calls = log; rec.Label = "c";
        // Lets the child wake and start before the parent is switched off, so a repeat of either
        // would show up later.
        game.Step();

        parent.SetActive(false);
        log.Clear();
        game.Step(3);
        Assert.Empty(log.Calls);
        // The child's own flag is untouched; its state in the hierarchy is what the parent
        // changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        game.Step();
        Assert.Contains("Update:c", log.Calls);
        // Reactivation resumes updates without a second Awake or Start.
        Assert.DoesNotContain("Awake:c", log.Calls);
        Assert.DoesNotContain("Start:c", log.Calls);
    }

    private sealed class Seeker : Behaviour
    {
        public GameObject? FoundInAwake;

        /// <summary>
        /// Keeps the result of the lookup made at wake-up, since a later lookup would not tell what
        /// was visible then.
        /// </summary>
        public override void Awake() => FoundInAwake = Find("Built later");
    }

    [Fact]
    public void Objects_built_later_in_the_same_scene_builder_are_found_from_awake()
    {
        Seeker? seeker = null;
        game.Start(scene =>
        {
            seeker = scene.CreateObject("Seeker").AddComponent<Seeker>();
            // Still null because Awake has not run: waking is held back until the whole builder is
            // done, which is what makes the object created next findable.
            Assert.Null(seeker.FoundInAwake);
            scene.CreateObject("Built later");
        });

        Assert.NotNull(seeker!.FoundInAwake);
    }
}
