using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>
/// Each real scene of the game, booted as the game boots it and drawn in a window: the picture is not blank, and
/// the labels that say which screen it is are drawn in their own colour where the scene puts them. The pictures
/// stay in "shots" to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneLookTests(WindowFixture window)
{
    private readonly string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    public static TheoryData<string, int, string[]> Scenes() => new()
    {
        { SceneNames.Menu, 40, ["PlayText", ObjectNames.HighScoreText] },
        { SceneNames.Run, 40, [ObjectNames.DistanceText, ObjectNames.TierText] },
        // The loading screen hands over to the run within a few frames; its first frame is the one to look at.
        { SceneNames.Loading, 1, ["GameTitle"] },
        { SceneNames.Characters, 40, ["BackText", ObjectNames.CharacterName] },
        { SceneNames.Upgrades, 40, ["BackText", "AbilityNameText"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void A_scene_is_drawn_with_its_labels_in_their_colours_where_they_stand(string sceneName, int frames, string[] labels)
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-scenes-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, sceneName);
            var host = new HeadlessHost(context);
            host.RunFrames(frames);
            Assert.Equal(sceneName, context.Scene.Name);

            using var renderer = window.NewRenderer();
            renderer.Render(context.Scene);
            var file = Path.Combine(folder, $"scene-{sceneName}.png");
            Assert.True(renderer.SaveScreenshot(file));

            var picture = Picture.Load(file);
            Assert.Equal((1920, 1080), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 50, "the picture is (nearly) one colour");
            foreach (var name in labels)
            {
                var label = context.Scene.RequireObject(name).GetComponent<Text>();
                Assert.True(label is { IsShown: true, Content.Length: > 0 }, $"'{name}' shows no text");
                var (at, size) = label.Rect;
                var c = label.Color;
                var colour = ((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f));
                int drawn = picture.CountNear((int)at.X, (int)at.Y, (int)(at.X + size.X), (int)(at.Y + size.Y), colour);
                Assert.True(drawn > 40, $"'{label.Content}' ({name}) has {drawn} pixels of its colour in its place");
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
