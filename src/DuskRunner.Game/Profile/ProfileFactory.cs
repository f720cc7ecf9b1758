using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Profile;

/// <summary>Creates the profile object "UIControllerTitle" with its catalogues, as the title scene does.</summary>
public static class ProfileFactory
{
    /// <summary>Creates the profile object in <paramref name="scene"/>; its creation steps run when the scene is built.</summary>
    public static void CreateProfile(Scene scene)
    {
        var catalogue = Catalogue.For(scene.Context);
        var profile = new UIControllerTitle
        {
            DefaultCharacter = catalogue.DefaultCharacter,
            DefaultAbilities = new List<Ability>(catalogue.DefaultAbilities),
            AllAbitilies = new List<Ability>(catalogue.Abilities),
            AllNonDefaultAbilities = new List<Ability>(catalogue.NonDefaultAbilities),
            AllCharacters = new List<Character>(catalogue.Characters),
        };
        var obj = scene.CreateObject(UIControllerTitle.ObjectName);
        obj.Tag = UIControllerTitle.ObjectName;
        obj.AddComponent(profile);
    }
}
