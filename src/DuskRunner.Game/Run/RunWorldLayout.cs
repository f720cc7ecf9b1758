namespace DuskRunner.Game.Run;

/// <summary>Sizes of the world's pictures that the builder lays out.</summary>
public static class RunWorldLayout
{
    /// <summary>Width of one piece of a background layer; short enough that a piece wraps out of sight.</summary>
    public const float LayerPieceWidth = 44f;
}
