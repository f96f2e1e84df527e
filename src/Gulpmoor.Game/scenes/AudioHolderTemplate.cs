/*
 * Builds one object carrying the audio controllers, with a child AudioSource for each sound group
 * and one for the music. Build, handed to Template as its builder, adds the controllers first and
 * then fills their fields with channels and clips.
 */
using Gulpmoor.Engine;

namespace Game;

/// <summary>The audio holder: sound and music controllers with their channels, kept for the whole run.</summary>
public static class AudioHolderTemplate
{
    public const string NAME = "AudioHolder";
    public const float MUSIC_VOLUME = 0.45f;

    public static Template Template { get; } = new(NAME, Build);

    private static SceneObject Build(World world)
    {
        var holder = new SceneObject(world, NAME);
        holder.Add<AudioController>();
        var sound = holder.Add<SoundController>();
        var music = holder.Add<MusicController>();

        sound.swimAudioSource = Channel(holder, "SwimAudio");
        sound.sharkAudioSource = Channel(holder, "SharkAudio");
        sound.dolphinAudioSource = Channel(holder, "DolphinAudio");
        sound.blowfishAudioSource = Channel(holder, "BlowfishAudio");
        sound.coinsAudioSource = Channel(holder, "CoinsAudio");
        sound.uiAudioSource = Channel(holder, "UIAudio");

        // Spreading copies the clips into a new collection, so changing a controller's set leaves
        // the one in Sounds alone.
        sound.swimAudioClips = [.. Sounds.Swim];
        sound.sharkAudioClips = [.. Sounds.Shark];
        sound.dolphinAudioClips = [.. Sounds.Dolphin];
        sound.blowfishAudioClips = [.. Sounds.Blowfish];
        sound.coinsAudioClips = [.. Sounds.Coins];
        sound.uiAudioClips = [.. Sounds.UI];

        // Clip, loop and volume are set before the music controller gets the source.
        var track = Channel(holder, "Music");
        track.Clip = Sounds.Music;
        track.Loop = true;
        track.Volume = MUSIC_VOLUME;
        music.musicSource = track;
        return holder;
    }

    /// <summary>
    /// A separate child per channel gives each its own settings, so looping the music does not loop
    /// the effects.
    /// </summary>
    private static AudioSource Channel(SceneObject holder, string name) => holder.CreateChild(name).Add<AudioSource>();
}
