namespace DuskRunner.Game;

/// <summary>The game's scenes, registered in this order, so the run scene has build index 1.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string Run = "SampleScene";
    public const string Loading = "LoadingScene";
    public const string Characters = "Characters";
    public const string Upgrades = "Upgrades";

    /// <summary>Names in build-index order.</summary>
    public static readonly string[] All = [Menu, Run, Loading, Characters, Upgrades];
}
