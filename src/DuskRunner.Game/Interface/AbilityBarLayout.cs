using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Interface;

/// <summary>
/// Lays the shown slots of the ability bar side by side from the left, in slot order, so that a slot left empty
/// (the first one, when the character's own ability moved to the active-ability button) leaves no hole.
/// </summary>
public sealed class AbilityBarLayout : Behaviour
{
    /// <summary>Canvas x of the first shown slot's centre.</summary>
    public float FirstX;
    /// <summary>Canvas pixels from one slot's centre to the next.</summary>
    public float Step = 150f;
    public float Y;

    private readonly List<Transform> slots = new();

    public override void Start()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) slots.Add(children[i]);
    }

    public override void Update()
    {
        int shown = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.GameObject.ActiveSelf) continue;
            var at = new Vector3(FirstX + Step * shown, Y, 0);
            if (slot.LocalPosition != at) slot.LocalPosition = at;
            shown++;
        }
    }
}
