namespace Gulpmoor.Engine;

/// <summary>Plays a main clip and overlapping one-shots through <see cref="PlatformServices.Audio"/>.</summary>
/// <remarks>
/// One-shots never cut each other or the main clip; <see cref="Play"/> restarts only the main clip.
/// Deactivating the object pauses every voice of the source and reactivating resumes them (unless the game paused
/// the source itself meanwhile); destroying the object stops them.
/// </remarks>
public sealed class AudioSource : Component
{
    private readonly List<(int Voice, float Scale)> oneShots = [];
    private int mainVoice;
    private float volume = 1f;
    private bool loop;
    private bool mute;
    private bool paused;
    private bool heldByDeactivation;
    private bool awakeHandled;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume 0..1 of every voice of the source (one-shots are scaled by their own factor).</summary>
    public float Volume
    {
        get => volume;
        set { volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; ApplyVolumes(); }
    }

    /// <summary>Whether the main clip loops; switching it off lets the current pass finish.</summary>
    public bool Loop
    {
        get => loop;
        set { loop = value; if (mainVoice != 0 && Object is not null) Output.SetLoop(mainVoice, value); }
    }

    /// <summary>Silences the source without stopping its voices.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolumes(); }
    }

    /// <summary>Plays the main clip when the object first becomes active (off by default).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main clip is sounding (started, not paused, not ended).</summary>
    public bool IsPlaying => mainVoice != 0 && Output.IsPlaying(mainVoice);

    /// <summary>The main clip or any one-shot is sounding.</summary>
    public bool IsAnyVoicePlaying
    {
        get
        {
            if (IsPlaying) return true;
            foreach (var (v, _) in oneShots) if (Output.IsPlaying(v)) return true;
            return false;
        }
    }

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed, played or stopped.</summary>
    public bool IsPaused => paused;

    /// <summary>Number of one-shots started and not yet ended (playing or paused).</summary>
    public int OneShotCount
    {
        get
        {
            var n = 0;
            foreach (var (v, _) in oneShots) if (Output.IsAlive(v)) n++;
            return n;
        }
    }

    private IAudioOutput Output => World.Services.Audio;

    /// <summary>(Re)starts the main clip from its beginning and resumes a paused source. Without a clip only the resume happens.</summary>
    public void Play()
    {
        awakeHandled = true;
        if (mainVoice != 0) { Output.Stop(mainVoice); mainVoice = 0; }
        SetPaused(false);
        if (Clip is null) return;
        mainVoice = Output.Play(Clip, EffectiveVolume(1f), loop);
        if (heldByDeactivation) Output.Pause(mainVoice);
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> × <see cref="Volume"/>, overlapping everything else.</summary>
    /// <remarks>A one-shot asked for while the source is paused starts paused and sounds on <see cref="UnPause"/>.</remarks>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        awakeHandled = true;
        Prune();
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        var voice = Output.Play(clip, EffectiveVolume(scale), false);
        if (paused || heldByDeactivation) Output.Pause(voice);
        oneShots.Add((voice, scale));
    }

    /// <summary>Holds the main clip and every one-shot where they are.</summary>
    public void Pause()
    {
        awakeHandled = true;
        SetPaused(true);
    }

    /// <summary>Continues what <see cref="Pause"/> held.</summary>
    public void UnPause() => SetPaused(false);

    /// <summary>Ends the main clip and every one-shot.</summary>
    public void Stop()
    {
        awakeHandled = true;
        paused = false;
        StopAllVoices();
    }

    private void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        if (heldByDeactivation) return;
        if (value) ForEachVoice(Output.Pause);
        else ForEachVoice(Output.Resume);
    }

    private void ForEachVoice(Action<int> action)
    {
        if (mainVoice != 0) action(mainVoice);
        foreach (var (v, _) in oneShots) action(v);
    }

    private void StopAllVoices()
    {
        if (mainVoice != 0) { Output.Stop(mainVoice); mainVoice = 0; }
        foreach (var (v, _) in oneShots) Output.Stop(v);
        oneShots.Clear();
    }

    private float EffectiveVolume(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f);

    private void ApplyVolumes()
    {
        if (Object is null) return;
        if (mainVoice != 0) Output.SetVolume(mainVoice, EffectiveVolume(1f));
        foreach (var (v, s) in oneShots) Output.SetVolume(v, EffectiveVolume(s));
    }

    // Forgets voices that have ended so the list stays short.
    private void Prune()
    {
        if (mainVoice != 0 && !Output.IsAlive(mainVoice)) mainVoice = 0;
        for (var i = oneShots.Count - 1; i >= 0; i--)
            if (!Output.IsAlive(oneShots[i].Voice)) oneShots.RemoveAt(i);
    }

    protected internal override bool WantsEngineTick => true;

    protected internal override void EngineTick(float deltaTime)
    {
        if (!awakeHandled)
        {
            awakeHandled = true;
            if (PlayOnAwake) Play();
        }
        if (mainVoice != 0 || oneShots.Count > 0) Prune();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            if (!heldByDeactivation) return;
            heldByDeactivation = false;
            if (!paused) ForEachVoice(Output.Resume);
        }
        else if (!heldByDeactivation)
        {
            heldByDeactivation = true;
            if (!paused) ForEachVoice(Output.Pause);
        }
    }

    protected internal override void OnComponentDestroyed() => StopAllVoices();
}
