namespace Gulpmoor.Engine;

/// <summary>The sound device: plays clips as voices. Headless output tracks voices in time.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice of <paramref name="clip"/>; returns its id.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    /// <summary>Advances voices by frame time (headless) or services the device stream (desktop).</summary>
    void Update(float deltaTime);
}
