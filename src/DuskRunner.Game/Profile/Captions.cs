using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Profile;

/// <summary>Captions written into labels that a screen may not have.</summary>
internal static class Captions
{
    /// <summary>Writes <paramref name="caption"/> into <paramref name="label"/> when there is one.</summary>
    public static void Set(Text? label, string caption)
    {
        if (label is not null) label.Content = caption;
    }
}
