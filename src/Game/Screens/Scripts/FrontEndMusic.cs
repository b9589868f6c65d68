using System.Text.Json;
using Engine.Audio;

/// <summary>The front end's playlist, made by the synthesiser from the tracks listed in "Content/music.json". Making
/// them takes a moment, so it starts on a worker thread as soon as the app starts and the music player's scene picks
/// the clips up when it is built.</summary>
public static class FrontEndMusic
{
    public const string FileName = "music.json";
    private static Task<List<AudioClip>>? making;

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Content", FileName);

    /// <summary>Starts making the playlist in the background (once per run).</summary>
    public static void Prepare()
    {
        making ??= Task.Run(() => Make(ShippedPath));
    }

    /// <summary>The playlist, waiting for it if it is still being made; empty when the file cannot be read.</summary>
    public static List<AudioClip> Playlist()
    {
        Prepare();
        return new List<AudioClip>(making!.GetAwaiter().GetResult());
    }

    public static List<MusicTrack> Load(string path)
    {
        var file = JsonSerializer.Deserialize<MusicFile>(File.ReadAllText(path), Options)
                   ?? throw new JsonException($"{FileName} is empty");
        return file.tracks ?? [];
    }

    private static List<AudioClip> Make(string path)
    {
        try
        {
            var clips = new List<AudioClip>();
            foreach (var t in Load(path)) clips.Add(MusicLoop.Generate(t.ToSettings(), t.name));
            return clips;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{FileName} unreadable, the front end plays no music: {e.Message}");
            return [];
        }
    }

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, IncludeFields = true };

    private sealed class MusicFile
    {
        public List<MusicTrack>? tracks = [];
    }
}

/// <summary>One track of the playlist as written in the music file.</summary>
public sealed class MusicTrack
{
    public string name = "Track";
    public int beatsPerMinute = 112;
    public int bars = 8;
    public int root = 60;
    public int[] progression = [0, 5, 3, 4];
    public int seed = 7;
    public bool drums = true;
    public float volume = 0.8f;

    public MusicLoopSettings ToSettings() => new()
    {
        BeatsPerMinute = beatsPerMinute, Bars = bars, Root = root, Progression = progression, Seed = seed, Drums = drums,
        Volume = volume,
    };
}
