using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Platform;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Content;
using DuskRunner.Game.Content.Sound;
using Raylib_cs;

namespace DuskRunner.Desktop.Audio;

/// <summary>
/// Plays the game's sound: the <see cref="SoftwareMixer"/> output streamed through one Raylib audio stream.
/// Without an audio device it does nothing and never fails.
/// </summary>
public sealed unsafe class AudioBackend : IDisposable
{
    private const int Chunk = 2048;

    private readonly SoftwareMixer mixer = new();
    private readonly float[] buffer = new float[Chunk];
    private readonly bool deviceOpen;
    private readonly AudioStream stream;

    public AudioBackend(GameLog log)
    {
        if (Environment.GetEnvironmentVariable("DUSKRUNNER_AUDIO") == "off")
        {
            log.Write("Sound is off (DUSKRUNNER_AUDIO=off)");
            return;
        }
        try
        {
            AlsaMessages.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            deviceOpen = Raylib.IsAudioDeviceReady();
            if (!deviceOpen)
            {
                log.Write("No audio device: playing silently");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(Chunk);
            mixer.DuckUnder = GameSounds.Shared.Choco;
            stream = Raylib.LoadAudioStream(SoftwareMixer.SampleRate, 32, 1);
            IsReady = Raylib.IsAudioStreamValid(stream);
            if (!IsReady) return;
            Raylib.PlayAudioStream(stream);
            // Only a game that makes sound needs the music's samples.
            ContentWarmUp.Start();
        }
        catch (DllNotFoundException) { IsReady = false; }
        catch (EntryPointNotFoundException) { IsReady = false; }
    }

    /// <summary>Sound is coming out (an audio device was found).</summary>
    public bool IsReady { get; }

    /// <summary>Follows the scene's sources and keeps the stream fed; call once per frame.</summary>
    public void Update(Scene scene, AudioSystem audio)
    {
        if (!IsReady) return;
        mixer.Follow(scene, audio.MasterVolume);
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            mixer.Fill(buffer);
            fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, Chunk);
        }
    }

    public void Dispose()
    {
        if (IsReady) Raylib.UnloadAudioStream(stream);
        if (deviceOpen) Raylib.CloseAudioDevice();
    }
}
