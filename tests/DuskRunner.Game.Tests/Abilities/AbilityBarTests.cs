/*
 * Checks which slot the ability bar gives each position of an ability list, using bare prefab
 * records in place of a run. The active ability gets −1, and the passive at the head of the list
 * takes the position the active one left: in "PPAP" the active sits at 2, so the slots are 2, 1,
 * −1, 3. Other passives keep their own position.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Abilities;

public class AbilityBarTests
{
    private static Ability Record(bool active)
    {
        var obj = GameObject.CreatePrefab(active ? "Active" : "Passive");
        var ability = obj.AddComponent<Ability>();
        ability.isActiveAbility = active;
        return ability;
    }

    /// <summary>"P" is a passive entry, "A" the active one; the expected slots are per list position (−1: on the button).</summary>
    [Theory]
    [InlineData("P", new[] { 0 })]
    [InlineData("PPP", new[] { 0, 1, 2 })]
    [InlineData("A", new[] { -1 })]
    [InlineData("APP", new[] { -1, 1, 2 })]
    [InlineData("PA", new[] { 1, -1 })]
    [InlineData("PPAP", new[] { 2, 1, -1, 3 })]
    [InlineData("PPPA", new[] { 3, 1, 2, -1 })]
    public void Each_entry_is_shown_in_the_slot_the_bar_gave_it(string kinds, int[] slots)
    {
        var list = new List<Ability>();
        foreach (char k in kinds) list.Add(Record(k == 'A'));
        for (int i = 0; i < list.Count; i++) Assert.Equal(slots[i], AbilityBar.SlotOf(list, i));
        // One past the end and one before the start also answer −1 instead of throwing.
        Assert.Equal(-1, AbilityBar.SlotOf(list, list.Count));
        Assert.Equal(-1, AbilityBar.SlotOf(list, -1));
    }
}
