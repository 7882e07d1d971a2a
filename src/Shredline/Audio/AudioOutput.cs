using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shredline.Engine;
using Shredline.Engine.Audio;
using Shredline.Game.Audio;

namespace Shredline.Audio;

/// <summary>
/// Plays the game's mix through Raylib's audio device: one mono 16-bit stream at the engine's rate, refilled
/// from <see cref="AudioSystem.Mix"/> whenever the device has used a buffer. Pitch, volume and the mixer's
/// master level are all in the mix. With no device the game runs silent after one log line.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer (Raylib keeps two): about 93 ms, enough for a slow frame.</summary>
    public const int BufferFrames = 4096;

    private readonly AudioSystem audio;
    private readonly float[] mix = new float[BufferFrames];
    private readonly short[] pcm = new short[BufferFrames];
    private AudioStream stream;
    private bool open;
    private bool deviceOpened;

    private AudioOutput(AudioSystem audio) => this.audio = audio;

    public bool IsOpen => open;

    /// <summary>Opens the device and the stream; a missing device gives a silent output, never an error.</summary>
    public static AudioOutput Open(GameHost host, TraceLogLevel windowLogLevel = TraceLogLevel.Warning)
    {
        var output = new AudioOutput(AudioSystem.For(host));
        try
        {
            // Raylib reports its own failure at length; the game's one line below says it instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            output.deviceOpened = Raylib.IsAudioDeviceReady();
            if (!output.deviceOpened)
            {
                Log.Info("No sound device: the game runs silent.");
                return output;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            output.stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(output.stream))
            {
                Log.Info("The sound device gave no stream: the game runs silent.");
                return output;
            }
            Raylib.PlayAudioStream(output.stream);
            output.open = true;
            // The game's clips are made in code; start on them now, off the main thread.
            SoundLibrary.RegisterAll();
            foreach (var name in SoundLibrary.AllNames) AudioClips.Load(name)?.RequestRender();
            Log.Info($"Sound: {AudioSystem.SampleRate} Hz through the audio device.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("No sound library (" + e.Message + "): the game runs silent.");
        }
        finally
        {
            Raylib.SetTraceLogLevel(windowLogLevel);
        }
        return output;
    }

    /// <summary>Refills the buffers the device has played (call once per drawn frame).</summary>
    public unsafe void Update()
    {
        if (!open) return;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            audio.Mix(mix);
            for (int i = 0; i < mix.Length; i++) pcm[i] = WavFile.ToPcm16(mix[i]);
            fixed (short* p = pcm) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    /// <summary>In the background the game holds its sound too; coming back, it plays on.</summary>
    public void SetPaused(bool paused)
    {
        if (!open) return;
        if (paused) Raylib.PauseAudioStream(stream);
        else Raylib.ResumeAudioStream(stream);
    }

    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        if (deviceOpened)
        {
            deviceOpened = false;
            Raylib.CloseAudioDevice();
        }
    }
}

/// <summary>
/// Keeps the ALSA library from printing its own errors (one per probe of a missing card) on standard error:
/// the output's single log line says what matters.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
