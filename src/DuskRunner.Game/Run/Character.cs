using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>
/// One playable character: identifier, display name, price, picture, animation clips, its own ability and the
/// lock flag. The record lives on a character template object (which also carries the runner's collision box)
/// and is shared by the profile's lists, the characters shop and the runner.
/// </summary>
public sealed class Character : Behaviour
{
    /// <summary>Identifier; the save file keeps selected and unlocked characters by it.</summary>
    public int CharacterID;

    /// <summary>Display name shown in the shop (not the object's own name); also the key of the unlock-on-creation rule.</summary>
    public string name = "";

    /// <summary>Clips that replace the runner's clips of the same names.</summary>
    public List<AnimationClip> Animations = new();

    /// <summary>The profile, as set on the template; read when a character object is placed in a scene.</summary>
    public IRunProfile? UIControllerTitle;

    /// <summary>Price in gold in the characters shop.</summary>
    public int price;

    /// <summary>The character's own ability, added to the run's abilities at the start of every run.</summary>
    public Ability? DefaultAbility;

    /// <summary>The character's picture in the shop.</summary>
    public Sprite? Image;

    /// <summary>Display name in Turkish (the same as <see cref="name"/> where the name is a proper name).</summary>
    public string NameTR = "";

    /// <summary>Short character description for the shop, English.</summary>
    public string DescriptionEN = "";

    /// <summary>Short character description for the shop, Turkish.</summary>
    public string DescriptionTR = "";

    private bool Locked = true;

    /// <summary>True while the character is not yet bought.</summary>
    public bool GetLockStatus() => Locked;

    public void UnlockCharacter() => Locked = false;

    /// <summary>A character placed in a scene is unlocked when the profile's catalogue holds a character of the same name.</summary>
    public override void Awake()
    {
        var profile = UIControllerTitle;
        if (profile is null) return;
        var all = profile.AllCharacters;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { } entry && entry.name == name) Locked = false;
    }
}
