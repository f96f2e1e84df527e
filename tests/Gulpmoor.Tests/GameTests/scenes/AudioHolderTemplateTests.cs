/*
 * Instantiates the audio holder template in a headless world and compares each sound channel with
 * the synthesized clips it should carry. Clip count, clip order and audio source are checked per
 * channel, then the sources are compared with each other and the music is checked on its own.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.scenes;

public sealed class AudioHolderTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryChannelPlaysTheSynthesizedClips_OnePerEnumerationValue_AndTheMusicLoops()
    {
        var holder = host.World.Instantiate(AudioHolderTemplate.Template);
        // Each row ties together a channel's clips, the list they come from, the size of its
        // enumeration and its source. A new channel needs a row here, and the count of six below
        // has to follow.
        var sound = holder.Get<SoundController>()!;
        (AudioClip[] Clips, IReadOnlyList<AudioClip> Made, int Values, AudioSource? Source)[] channels =
        [
            (sound.swimAudioClips, Sounds.Swim, Enum.GetValues<SoundController.SwimSounds>().Length, sound.swimAudioSource),
            (sound.sharkAudioClips, Sounds.Shark, Enum.GetValues<SoundController.SharksSounds>().Length, sound.sharkAudioSource),
            (sound.dolphinAudioClips, Sounds.Dolphin, Enum.GetValues<SoundController.DolphinSounds>().Length, sound.dolphinAudioSource),
            (sound.blowfishAudioClips, Sounds.Blowfish, Enum.GetValues<SoundController.BlowfishSounds>().Length, sound.blowfishAudioSource),
            (sound.coinsAudioClips, Sounds.Coins, Enum.GetValues<SoundController.CoinsSounds>().Length, sound.coinsAudioSource),
            (sound.uiAudioClips, Sounds.UI, Enum.GetValues<SoundController.UISounds>().Length, sound.uiAudioSource),
        ];
        foreach (var (clips, made, values, source) in channels)
        {
            // Fails when an enumeration value is added without a clip, or a clip without a value.
            Assert.Equal(values, clips.Length);
            // Compares element by element, so the order counts as well.
            Assert.Equal(made, clips);
            Assert.NotNull(source);
        }
        // Six channels, six sources: no two channels cut each other off.
        Assert.Equal(6, channels.Select(c => c.Source).Distinct().Count());
        var music = holder.Get<MusicController>()!.musicSource!;
        Assert.Same(Sounds.Music, music.Clip);
        Assert.True(music.Loop);
    }
}
