using Gulpmoor.Engine;

namespace Game;

/// <summary>Sound effects on six channels, one per family of sounds, honouring the sound setting.</summary>
/// <remarks>The gameplay channels (all but UI) are held while the game is neither playing nor over, and released when it is
/// again; when the game ends with its scene, what they hold is dropped (<see cref="ReleaseHeldChannels"/>).</remarks>
public sealed class SoundController : SingletonBehaviour<SoundController>
{
    public enum SwimSounds { ItemsDrop = 0, SwimIn = 1, SwimOut = 2 }

    public enum SharksSounds { Eat = 0, Hit = 1, Happy = 2, Sad = 3, BlowfishHit = 4, Break = 5 }

    public enum DolphinSounds { SwimIn = 0, Eat = 1, Hit = 2 }

    public enum BlowfishSounds { blowOut = 0 }

    public enum CoinsSounds { Coins = 0, CoinsReward = 1 }

    public enum UISounds { Button = 0, Error = 1 }

    // Authoring data: the channels and their clips, ordered by the enumerations.
    public AudioSource? swimAudioSource;
    public AudioSource? sharkAudioSource;
    public AudioSource? dolphinAudioSource;
    public AudioSource? blowfishAudioSource;
    public AudioSource? coinsAudioSource;
    public AudioSource? uiAudioSource;

    public AudioClip[] swimAudioClips = [];
    public AudioClip[] sharkAudioClips = [];
    public AudioClip[] dolphinAudioClips = [];
    public AudioClip[] blowfishAudioClips = [];
    public AudioClip[] coinsAudioClips = [];
    public AudioClip[] uiAudioClips = [];

    internal bool isSwimAudioPaused;
    internal bool isSharkAudioPaused;
    internal bool isDolphinAudioPaused;
    internal bool isBlowfishAudioPaused;
    internal bool isCoinsAudioPaused;

    public void PlaySwimSound(SwimSounds sound) => PlayEffect(swimAudioSource, swimAudioClips, (int)sound, isUi: false);
    public void PlaySharkSound(SharksSounds sound) => PlayEffect(sharkAudioSource, sharkAudioClips, (int)sound, isUi: false);
    public void PlayDolphinSound(DolphinSounds sound) => PlayEffect(dolphinAudioSource, dolphinAudioClips, (int)sound, isUi: false);
    public void PlayBlowfishSound(BlowfishSounds sound) => PlayEffect(blowfishAudioSource, blowfishAudioClips, (int)sound, isUi: false);
    public void PlayCoinsSound(CoinsSounds sound) => PlayEffect(coinsAudioSource, coinsAudioClips, (int)sound, isUi: false);
    public void PlayUISound(UISounds sound) => PlayEffect(uiAudioSource, uiAudioClips, (int)sound, isUi: true);

    /// <summary>Forgets that the shark channel was held, as at start-up.</summary>
    public void Init() => isSharkAudioPaused = false;

    protected override void Start() => Init();

    protected override void Update(float deltaTime)
    {
        ApplyVolume();
        var game = GameController.Instance;
        if (game is null || game.Object.IsDestroyed) return;

        if (game.GameState is not (GameState.Playing or GameState.GameOver))
        {
            Hold(swimAudioSource, ref isSwimAudioPaused);
            Hold(sharkAudioSource, ref isSharkAudioPaused);
            Hold(dolphinAudioSource, ref isDolphinAudioPaused);
            Hold(blowfishAudioSource, ref isBlowfishAudioPaused);
            Hold(coinsAudioSource, ref isCoinsAudioPaused);
        }
        else if (SoundSetting() == 1)
        {
            // With sound off, held channels stay held until it is switched on again.
            Release(swimAudioSource, ref isSwimAudioPaused);
            Release(sharkAudioSource, ref isSharkAudioPaused);
            Release(dolphinAudioSource, ref isDolphinAudioPaused);
            Release(blowfishAudioSource, ref isBlowfishAudioPaused);
            Release(coinsAudioSource, ref isCoinsAudioPaused);
        }
    }

    /// <summary>Stops what a pause held and frees the channels: the game those sounds belonged to is gone, so they must
    /// neither keep the menu's sounds silent nor all sound at once when the next game starts playing.</summary>
    public void ReleaseHeldChannels()
    {
        Drop(swimAudioSource, ref isSwimAudioPaused);
        Drop(sharkAudioSource, ref isSharkAudioPaused);
        Drop(dolphinAudioSource, ref isDolphinAudioPaused);
        Drop(blowfishAudioSource, ref isBlowfishAudioPaused);
        Drop(coinsAudioSource, ref isCoinsAudioPaused);
    }

    private static void Drop(AudioSource? channel, ref bool held)
    {
        if (!held) return;
        if (channel is { Object.IsDestroyed: false }) channel.Stop();
        held = false;
    }

    private static void Hold(AudioSource? channel, ref bool held)
    {
        if (channel is null || !channel.IsAnyVoicePlaying) return;
        channel.Pause();
        held = true;
    }

    private static void Release(AudioSource? channel, ref bool held)
    {
        if (!held) return;
        channel?.UnPause();
        held = false;
    }

    /// <summary>Every channel at the player's effects volume; the sound setting still decides whether anything plays.</summary>
    public void ApplyVolume()
    {
        var volume = GameOptions.Of(World).EffectsVolume / 100f;
        SetVolume(swimAudioSource, volume);
        SetVolume(sharkAudioSource, volume);
        SetVolume(dolphinAudioSource, volume);
        SetVolume(blowfishAudioSource, volume);
        SetVolume(coinsAudioSource, volume);
        SetVolume(uiAudioSource, volume);
    }

    private static void SetVolume(AudioSource? channel, float volume)
    {
        if (channel is { Object.IsDestroyed: false } && channel.Volume != volume) channel.Volume = volume;
    }

    // Without a preferences store the setting cannot be read, so requests are dropped as if sound were off.
    private static int SoundSetting() => GamePreferences.Instance?.Sound ?? 0;

    private void PlayEffect(AudioSource? channel, AudioClip[] clips, int index, bool isUi)
    {
        if (SoundSetting() != 1) return;
        ApplyVolume();
        if (channel is null || channel.Object.IsDestroyed || index < 0 || index >= clips.Length || clips[index] is null) return;
        // A one-shot never cuts what the channel is already playing.
        if (!isUi) channel.Loop = false;
        channel.PlayOneShot(clips[index], 1f);
    }
}
