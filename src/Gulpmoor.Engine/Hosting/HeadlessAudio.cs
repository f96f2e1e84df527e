namespace Gulpmoor.Engine;

/// <summary>One voice start seen by <see cref="HeadlessAudio"/>.</summary>
public readonly record struct PlayedVoice(int Voice, string Clip, float Volume, bool Loop);

/// <summary>Audio output without a device: voices advance with frame time and end when their clip would have ended.</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    private sealed class Voice(AudioClip clip, float volume, bool loop)
    {
        public readonly AudioClip Clip = clip;
        public float Volume = volume;
        public bool Loop = loop;
        public float Position;
        public bool Paused;
    }

    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int next = 1;

    /// <summary>Every voice started, in order.</summary>
    public List<PlayedVoice> Played { get; } = [];

    /// <summary>Names of the clips started, in order.</summary>
    public IEnumerable<string> PlayedClips => Played.Select(p => p.Clip);

    /// <summary>Voices alive now (playing or paused).</summary>
    public int AliveCount => voices.Count;

    /// <summary>Voices alive and not paused.</summary>
    public int PlayingCount => voices.Values.Count(v => !v.Paused);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = next++;
        voices[id] = new Voice(clip, volume, loop);
        Played.Add(new PlayedVoice(id, clip.Name, volume, loop));
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <summary>The voice exists, playing or paused.</summary>
    public bool IsAlive(int voice) => voices.ContainsKey(voice);

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }

    /// <summary>Current volume of a live voice, or null.</summary>
    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : null;

    /// <summary>Seconds into its clip of a live voice, or null.</summary>
    public float? PositionOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Position : null;

    /// <summary>Name of the clip of a live voice, or null.</summary>
    public string? ClipOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Clip.Name : null;

    public void Update(float deltaTime)
    {
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Position += deltaTime;
            var length = v.Clip.Length;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else finished.Add(id);
        }
        foreach (var id in finished) voices.Remove(id);
        finished.Clear();
    }
}
