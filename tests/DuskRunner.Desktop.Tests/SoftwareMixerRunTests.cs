/*
 * Plays 30 seconds of a real run with the built-in player and mixes the sound of each frame as it
 * happens. When a new jump shot appears in the scene, Residual measures how well the mixed frame
 * matches the jump from its first sample and from one frame later. The first match must be clearly
 * better, and the peak over the whole run must stay within the ceiling.
 */
using DuskRunner.Desktop.Audio;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>The mixer over a real run, played by the built-in player frame by frame.</summary>
public sealed class SoftwareMixerRunTests
{
    [Fact]
    public void A_played_run_starts_every_jump_whole_and_never_passes_the_ceiling()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-mix-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 7, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var host = new HeadlessHost(context);
            var bot = new AutoplayBot(context);
            var mixer = new SoftwareMixer { DuckUnder = GameSounds.Shared.Choco };
            var jump = GameSounds.Shared.Jump;
            var frame = new float[SoftwareMixer.SampleRate / 60];
            int jumps = 0;
            // A shot stays listed for several frames. Remembering the highest serial seen counts
            // it once, in the frame where it first appears.
            long lastSerial = 0;
            float peak = 0;
            mixer.Follow(context.Scene, 1f);   // the mixer knows the sources before the first frame
            for (int f = 0; f < 1800; f++)
            {
                // The bot acts before the step so that its input belongs to this frame; the mixer
                // follows afterwards and sees the sounds that the step started.
                bot.BeforeFrame();
                host.Step();
                AudioSource? startedOn = null;
                foreach (var source in context.Scene.Sources)
                    foreach (var shot in source.ActiveOneShots)
                        if (ReferenceEquals(shot.Clip, jump) && shot.Serial > lastSerial) { startedOn = source; lastSerial = shot.Serial; }
                mixer.Follow(context.Scene, 1f);
                mixer.Fill(frame);
                foreach (float s in frame) peak = MathF.Max(peak, MathF.Abs(s));
                if (startedOn is null) continue;
                jumps++;
                // The late guess is one frame into the clip. For a clip at 22050 samples a second
                // that is 367.5 samples, a fractional position that Residual interpolates.
                double whole = Residual(frame, jump, 0, startedOn), late = Residual(frame, jump, 1f / 60 * jump.SampleRate, startedOn);
                // Music and other effects remain in both sums, so the right guess is not expected
                // to reach zero, only to be under a quarter of the wrong one.
                Assert.True(whole < late / 4, $"jump {jumps} starts late: {whole} against {late}");
            }
            Assert.True(jumps > 5, $"only {jumps} jumps");
            Assert.InRange(peak, 0.05f, SoftwareMixer.Ceiling);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // What is left of the frame's first 10 ms once the jump from clip sample `from` is taken out: only the
    // music and any other effect when the hypothesis is right.
    private static double Residual(float[] mix, AudioClip jump, double from, AudioSource source)
    {
        // Clip samples passed per output sample: 22050 / 44100 at pitch 1 is 0.5, so the 441
        // outputs compared cover about 220 clip samples.
        double step = (double)jump.SampleRate / SoftwareMixer.SampleRate * MathF.Abs(source.Pitch), left = 0;
        float gain = source.EffectiveVolume * SoftwareMixer.Headroom;
        for (int i = 0; i < SoftwareMixer.SampleRate / 100; i++)
        {
            double position = from + i * step;
            int at = (int)position;
            float frac = (float)(position - at);
            // Position 367.5 gives index 367 and fraction 0.5, the midpoint of samples 367 and
            // 368. The clip must therefore reach one sample past the last position read.
            float expected = (jump.Samples[at] + (jump.Samples[at + 1] - jump.Samples[at]) * frac) * gain;
            left += (mix[i] - expected) * (mix[i] - expected);
        }
        return left;
    }
}
