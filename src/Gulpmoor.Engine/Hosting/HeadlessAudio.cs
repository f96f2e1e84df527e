namespace Gulpmoor.Engine;

/// <summary>Audio output without a device: voices end when their clip would have ended.</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    private sealed class Voice(AudioClip clip, float volume, bool loop)
    {
        public AudioClip Clip = clip;
        public float Volume = volume;
        public bool Loop = loop;
        public float Position;
        public bool Paused;
    }

    private readonly Dictionary<int, Voice> voices = [];
    private int next = 1;

    /// <summary>Every clip started, in order, with its volume.</summary>
    public List<(string Clip, float Volume)> Played { get; } = [];

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = next++;
        voices[id] = new Voice(clip, volume, loop);
        Played.Add((clip.Name, volume));
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update(float deltaTime)
    {
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Position += deltaTime;
            if (v.Position < v.Clip.Length) continue;
            if (v.Loop) v.Position %= Math.Max(v.Clip.Length, 1e-6f);
            else (done ??= []).Add(id);
        }
        if (done is not null) foreach (var id in done) voices.Remove(id);
    }
}
