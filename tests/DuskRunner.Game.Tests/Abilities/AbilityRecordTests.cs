/*
 * Checks that an ability record keeps its lock and its use as two separate states, and how records
 * are linked once they are in a scene. The state tests work on a bare prefab, the linking test on
 * a catalogue record in a real run.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Abilities;

public class AbilityRecordTests
{
    private static Ability NewRecord() => GameObject.CreatePrefab("Record").AddComponent<Ability>();

    [Fact]
    public void A_record_starts_locked_and_out_of_use_and_buying_only_unlocks_it()
    {
        var record = NewRecord();
        Assert.True(record.GetLockStatus());
        Assert.False(record.GetOnUseStatus());
        record.UnlockAbility();
        Assert.False(record.GetLockStatus());
        Assert.False(record.GetOnUseStatus());
    }

    [Fact]
    public void Taking_a_record_out_of_use_leaves_it_unlocked()
    {
        var record = NewRecord();
        record.UnlockAbility();
        record.ActivateAbility();
        Assert.True(record.GetOnUseStatus());
        record.DeActivateAbility();
        Assert.False(record.GetOnUseStatus());
        Assert.False(record.GetLockStatus());
    }

    [Fact]
    public void A_shop_button_takes_its_record_from_its_template_and_a_record_in_the_run_finds_the_runner()
    {
        using var run = new AbilityRun();
        var template = run.Record(AbilityIds.Luck).GameObject;
        var button = run.Scene.CreateObject("Option").AddComponent<AbilityButton>();
        button.AbilityTemplate = template;
        var placed = run.Scene.Instantiate(template).GetComponent<Ability>()!;
        // The frame lets the button and the copy start up before their links are read.
        run.Frames(1);
        // Same, not Equal: the button must refer to the template's own component and not to a
        // copy.
        Assert.Same(template.GetComponent<Ability>(), button.Ability);
        Assert.Same(run.Player, placed.Player);
        Assert.Equal(AbilityIds.Luck, placed.AbilityID);
        // Only the copy placed in the scene gets the runner; the catalogue record it was made from
        // stays without one.
        Assert.Null(run.Record(AbilityIds.Luck).Player);
    }
}
