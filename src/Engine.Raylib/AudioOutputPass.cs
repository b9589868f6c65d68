using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Streams the engine's mixed voices to the sound device. On a machine with no sound device it never opens
/// one (which would only print errors): the game then runs silently with the same audio state.</summary>
public sealed unsafe class AudioOutputPass : IRaylibPass
{
    private const int SampleRate = 44100;
    private const int ChunkFrames = 2048; // ~46 ms per buffer half: enough for a 30 fps frame
    private readonly float[] chunk = new float[ChunkFrames];
    private AudioStream stream;
    private bool open;

    public int Order => 900;

    public void Init()
    {
        if (!LooksLikeSoundIsAvailable())
        {
            Log.Info("No sound device found: the game plays silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("The sound device did not open: the game plays silently");
            return;
        }
        stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return;
        }
        Fill();
        Raylib.PlayAudioStream(stream);
        AudioMixer.OutputActive = true;
        open = true;
    }

    public void Draw()
    {
        if (!open) return;
        // A few buffers at most per frame: a device without a clock (a null sink) would otherwise take them all.
        for (int i = 0; i < 4 && Raylib.IsAudioStreamProcessed(stream); i++) Fill();
    }

    private void Fill()
    {
        AudioMixer.Mix(chunk, SampleRate);
        fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
    }

    public void Shutdown()
    {
        AudioMixer.OutputActive = false;
        if (!open) return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>On Linux: a sound server socket, an ALSA configuration, or a sound card. Elsewhere: assume so.</summary>
    internal static bool LooksLikeSoundIsAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 }) return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (runtime is { Length: > 0 } &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf")) return true;
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards");
        }
        catch (IOException)
        {
            return false;
        }
    }
}
