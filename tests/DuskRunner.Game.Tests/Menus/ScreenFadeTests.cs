/*
 * Checks that a new screen takes keys while its fade is still running, and that the fade ends even
 * when game time stands still.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Game.Interface;

namespace DuskRunner.Game.Tests.Menus;

public class ScreenFadeTests
{
    [Fact]
    public void A_screen_fades_in_on_real_time_and_takes_keys_from_its_first_frame()
    {
        using var game = new MenuGame();
        var fade = game.Get<ScreenFade>(ScreenFade.ObjectName);
        Assert.False(fade.Done);
        Assert.Equal("PlayButton", game.Context.UI.Focused?.GameObject.Name);
        game.TapKey(Key.Enter);
        game.WaitForScene("LoadingScene", 5, "the play button works while the title still fades in");

        using var paused = new MenuGame();
        // With the scale at 0, a fade counting scaled time would never reach Done in the frames
        // below.
        paused.Context.Time.TimeScale = 0;
        paused.Host.RunFrames(30);
        Assert.True(paused.Get<ScreenFade>(ScreenFade.ObjectName).Done);
        Assert.False(paused.Get<Engine.UI.Image>("ScreenFadeVeil").Visible);
    }
}
