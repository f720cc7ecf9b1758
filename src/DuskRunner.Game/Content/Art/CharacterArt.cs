using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>The pictures of one playable runner. World frames use 8 texels per unit with the pivot at the feet.</summary>
public sealed class CharacterArt
{
    public CharacterArt(int id, string name, Sprite[] run, Sprite[] jump, Sprite[] fall, Sprite dead, Sprite portrait)
    {
        Id = id;
        Name = name;
        Run = run;
        Jump = jump;
        Fall = fall;
        Dead = dead;
        Portrait = portrait;
    }

    /// <summary>Character id, 0 to 5.</summary>
    public int Id { get; }
    public string Name { get; }
    /// <summary>Six-frame running loop.</summary>
    public Sprite[] Run { get; }
    /// <summary>Two frames while rising.</summary>
    public Sprite[] Jump { get; }
    /// <summary>Two frames while falling.</summary>
    public Sprite[] Fall { get; }
    /// <summary>The runner lying on its back; wider than tall.</summary>
    public Sprite Dead { get; }
    /// <summary>128 × 128 interface picture for the shop.</summary>
    public Sprite Portrait { get; }
}
