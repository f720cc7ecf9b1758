/*
 * Checks when two box colliders report the start of a contact, using a small scene of named bodies
 * in a test game. Bodies that listen carry a Toucher, which writes "Self-Other" into one shared
 * log, so a test moves bodies, steps the game and then reads the log. Contacts are found while
 * stepping, so moving or waking a body shows no effect until the next Step.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Physics;

public sealed class ContactStartTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly Scene scene;
    private readonly CallLog log = new();

    public ContactStartTests()
    {
        scene = game.StartEmpty();
        // The tests that step once and expect a contact rely on a physics step falling within that
        // single frame.
        game.Context.Time.FixedDeltaTime = 1f / 60f;
    }

    public void Dispose() => game.Dispose();

    /// <summary>Notes each contact start as "Self-Other".</summary>
    private sealed class Toucher : Behaviour
    {
        public CallLog? Calls;

        public override void OnContactStart(BoxCollider2D other) => Calls?.Add($"{GameObject.Name}-{other.GameObject.Name}");
    }

    /// <summary>
    /// The collider keeps its default width of 1, so two bodies at the same height overlap when
    /// their x values differ by less than 1. With listens false the body has a collider but nothing
    /// that writes to the log.
    /// </summary>
    private BoxCollider2D Body(string name, float x, bool reports, bool listens = true)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        if (listens) obj.AddComponent<Toucher>().Calls = log;
        var box = obj.AddComponent<BoxCollider2D>();
        box.ReportsContacts = reports;
        return box;
    }

    /// <summary>
    /// One reporting collider is enough for both sides to be told, and two reporting ones must not
    /// double the calls.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Both_bodies_hear_once_when_two_colliders_start_touching(bool monsterReports, bool playerReports)
    {
        var monster = Body("Monster", 5, monsterReports);
        Body("Player", 0, playerReports);
        game.Step();
        Assert.Empty(log.Calls);

        monster.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // The boxes now overlap by 0.5 and stay so for five frames; a count of 2 shows that a
        // lasting contact is not announced again.
        game.Step(5);

        Assert.Equal(2, log.Calls.Count);
        Assert.Contains("Monster-Player", log.Calls);
        Assert.Contains("Player-Monster", log.Calls);
    }

    [Fact]
    public void Touching_again_after_parting_is_a_new_contact()
    {
        var monster = Body("Monster", 0.5f, true);
        Body("Player", 0, false);
        game.Step(2);
        monster.Transform.LocalPosition = new Vector3(5, 0, 0);
        // The parted state has to be stepped through, or the physics would never see the contact
        // end. Two contacts heard by two bodies make the 4 calls.
        game.Step(2);
        monster.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        game.Step(2);

        Assert.Equal(4, log.Calls.Count);
    }

    [Fact]
    public void Colliders_that_only_meet_edge_to_edge_or_that_neither_asks_for_contacts_stay_silent()
    {
        Body("Edge", 1f, true);   // spans 0.5..1.5, the player 0.5 at most
        Body("Player", 0, false);
        // Quiet spans -0.3..0.7 and so overlaps both others. Only the pair with Edge is heard,
        // because Edge reports, while Quiet and Player both do not.
        Body("Quiet", 0.2f, false);
        game.Step(3);

        Assert.Equal(new[] { "Edge-Quiet", "Quiet-Edge" }, log.Calls);
    }

    [Fact]
    public void Inactive_bodies_get_no_contacts_and_a_body_woken_inside_another_starts_touching()
    {
        var monster = Body("Monster", 0, true);
        monster.GameObject.SetActive(false);
        Body("Player", 0, false);
        game.Step(3);
        Assert.Empty(log.Calls);

        monster.GameObject.SetActive(true);
        game.Step();
        Assert.Equal(2, log.Calls.Count);
    }

    [Fact]
    public void A_body_without_a_behaviour_still_lets_the_other_hear_the_contact()
    {
        Body("Monster", 0, true);
        Body("Stone", 0, false, listens: false);
        game.Step();

        Assert.Equal(new[] { "Monster-Stone" }, log.Calls);
    }

    [Fact]
    public void Contacts_are_found_among_many_colliders_made_after_the_first_step()
    {
        // Stepping the empty scene first means that the colliders below join a physics world that
        // has already run. The rocks stand 3 apart from x 100 on, so they touch neither each other
        // nor the two bodies.
        game.Step();
        for (int i = 0; i < 150; i++) Body("Rock", 100 + i * 3, false, listens: false);
        Body("Player", 0, false);
        var monster = Body("Monster", 5, true);
        game.Step();
        monster.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        game.Step();

        Assert.Equal(2, log.Calls.Count);
    }
}
