using Gulpmoor.Engine;

namespace Game;

/// <summary>Keeps the background music playing or paused according to the music setting.</summary>
public sealed class MusicController : SingletonBehaviour<MusicController>
{
    // Authoring data: the source carrying the track.
    public AudioSource? musicSource;

    // The track's own loudness as authored; the player's music volume scales it.
    private float? authoredVolume;

    protected override void Update(float deltaTime)
    {
        if (musicSource is null || GamePreferences.Instance is not { } prefs) return;
        authoredVolume ??= musicSource.Volume;
        var volume = authoredVolume.Value * GameOptions.Of(World).MusicVolume / 100f;
        if (musicSource.Volume != volume) musicSource.Volume = volume;
        var music = prefs.Music;
        // A track that ended is started again here on the next frame; other values than 0 and 1 change nothing.
        if (music == 1 && !musicSource.IsPlaying) musicSource.Play();
        else if (music == 0) musicSource.Pause();
    }
}
