using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Platform;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Content;
using DuskRunner.Game.Content.Sound;
using Raylib_cs;

namespace DuskRunner.Desktop.Audio;

/// <summary>
/// Plays the game's sound: the <see cref="SoftwareMixer"/> output streamed through one Raylib audio stream whose
/// callback mixes on the device's thread as the device asks, so a sound started on a frame is heard after the
/// device's own short buffer rather than after a queue topped up once a frame. Without an audio device it does
/// nothing and never fails.
/// </summary>
public sealed unsafe class AudioBackend : IDisposable
{
    private const int Chunk = 512;

    // The device's callback has no state of its own: it mixes for the one backend that plays.
    private static AudioBackend? playing;

    private readonly SoftwareMixer mixer = new();
    private readonly Lock gate = new();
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
            Volatile.Write(ref playing, this);
            Raylib.SetAudioStreamCallback(stream, &Mix);
            Raylib.PlayAudioStream(stream);
            // Only a game that makes sound needs the music's samples.
            ContentWarmUp.Start();
        }
        catch (DllNotFoundException) { IsReady = false; }
        catch (EntryPointNotFoundException) { IsReady = false; }
    }

    /// <summary>Sound is coming out (an audio device was found).</summary>
    public bool IsReady { get; }

    /// <summary>Follows the scene's sources; call once per frame, after the frame's step.</summary>
    public void Update(Scene scene, AudioSystem audio)
    {
        if (!IsReady) return;
        lock (gate) mixer.Follow(scene, audio.MasterVolume);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Mix(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames);
        var backend = Volatile.Read(ref playing);
        if (backend is null)
        {
            output.Clear();
            return;
        }
        try
        {
            lock (backend.gate) backend.mixer.Fill(output);
        }
        catch (Exception)
        {
            output.Clear();   // nothing may leave the device's thread
        }
    }

    public void Dispose()
    {
        if (IsReady)
        {
            // Not under the gate: the device's thread holds Raylib's own lock while it waits for the gate.
            Interlocked.CompareExchange(ref playing, null, this);
            Raylib.UnloadAudioStream(stream);
        }
        if (deviceOpen) Raylib.CloseAudioDevice();
    }
}
