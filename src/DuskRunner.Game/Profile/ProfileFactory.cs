using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Profile;

/// <summary>Creates the profile object "UIControllerTitle" with its catalogues, as the title scene does.</summary>
public static class ProfileFactory
{
    public static void CreateProfile(Scene scene)
    {
        // Placeholder until the profile exists.
    }
}
