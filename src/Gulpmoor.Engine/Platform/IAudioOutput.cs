namespace Gulpmoor.Engine;

/// <summary>The sound device: plays clips as voices. Headless output tracks voices in time.</summary>
/// <remarks>A voice lives from <see cref="Play"/> until its clip ends (never, while looping) or it is stopped; ids are never reused.
/// Every call with an unknown or finished voice id does nothing (queries answer false).</remarks>
public interface IAudioOutput
{
    /// <summary>Starts a voice of <paramref name="clip"/> at <paramref name="volume"/> (0..1); returns its id.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Ends the voice at once.</summary>
    void Stop(int voice);

    /// <summary>Holds the voice where it is; <see cref="Resume"/> continues from there.</summary>
    void Pause(int voice);

    void Resume(int voice);

    /// <summary>The voice exists and is not paused.</summary>
    bool IsPlaying(int voice);

    /// <summary>The voice exists (playing or paused): it has neither ended nor been stopped.</summary>
    bool IsAlive(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Switching loop off lets the voice end at the end of its current pass.</summary>
    void SetLoop(int voice, bool loop);

    /// <summary>Advances voices by frame time (headless) or services the device stream (desktop); called once per frame.</summary>
    void Update(float deltaTime);
}
