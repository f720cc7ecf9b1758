using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Profile;

/// <summary>Binds one option button of the characters shop to one character record.</summary>
public sealed class CharacterButton : Behaviour
{
    /// <summary>The character template object this option sells.</summary>
    public GameObject? CharacterTemplate;
    /// <summary>The record on <see cref="CharacterTemplate"/>, taken before the first frame.</summary>
    public Character? Character;

    public override void Start() => Character = CharacterTemplate?.GetComponent<Character>();
}
