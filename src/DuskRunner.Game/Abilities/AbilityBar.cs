using DuskRunner.Game.Run;
namespace DuskRunner.Game.Abilities;

/// <summary>
/// Rules of the heads-up display's ability bar (four slots plus the active-ability button) that both the
/// interface and the ability controller need: which slot shows which entry of the run's list.
/// </summary>
public static class AbilityBar
{
    public const int SlotCount = 4;

    /// <summary>
    /// The slot (0..3) that shows list entry <paramref name="position"/>, or −1 for the active ability (it is on
    /// the button) and for positions beyond the bar. When the active ability joined after the first entry, the
    /// first entry was moved into the active ability's own slot and slot 0 was hidden.
    /// </summary>
    public static int SlotOf(IReadOnlyList<Ability> list, int position)
    {
        if ((uint)position >= SlotCount || position >= list.Count) return -1;
        int limit = Math.Min(list.Count, SlotCount);
        for (int k = 0; k < limit; k++)
        {
            if (!list[k].isActiveAbility) continue;
            if (position == k) return -1;
            if (position == 0 && k > 0) return k;
            break;
        }
        return position;
    }
}
