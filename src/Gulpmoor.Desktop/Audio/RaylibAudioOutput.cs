using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>Plays the engine's voices through raylib's audio device.</summary>
/// <remarks>One-shots use a loaded sound per clip plus aliases, so the same clip can overlap itself (playing a
/// playing sound would restart it). Looping voices are fed from the clip's samples into an audio stream, so they
/// loop without a gap. Without an audio device every call still works and the game runs silent.</remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int StreamFrames = 4096;
    private const int MaxSlotsPerClip = 16;

    private sealed class Slot(Sound sound, bool alias)
    {
        public readonly Sound Sound = sound;
        public readonly bool Alias = alias;
        public int Owner; // voice id, 0 when free
    }

    private sealed class ClipSounds
    {
        public readonly List<Slot> Slots = [];
        public bool Valid;
    }

    private abstract class Voice
    {
        public bool Loop;
        public bool Paused;
    }

    private sealed class SoundVoice(Slot slot) : Voice
    {
        public readonly Slot Slot = slot;
    }

    private sealed class StreamVoice(AudioClip clip, AudioStream stream) : Voice
    {
        public readonly AudioClip Clip = clip;
        public readonly AudioStream Stream = stream;
        public int Cursor;
        // Silent chunks queued after the clip's last samples; two mean the device has played them all.
        public int Tail = -1;
    }

    private readonly Dictionary<AudioClip, ClipSounds> clips = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly HeadlessAudio? silent;
    private readonly short[] chunk = new short[StreamFrames];
    private int next = 1;

    /// <summary>Opens the audio device; <paramref name="log"/> hears once if there is none.</summary>
    public RaylibAudioOutput(TextWriter log)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            return;
        }
        log.WriteLine("No audio device could be opened; the game runs without sound.");
        silent = new HeadlessAudio();
    }

    /// <summary>False when there is no audio device and voices are only timed.</summary>
    public bool HasDevice => silent is null;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (silent is not null) return silent.Play(clip, volume, loop);
        var id = next++;
        volume = Math.Clamp(volume, 0f, 1f);
        if (clip.Samples.Length == 0) return id; // nothing to hear: the voice is over at once

        if (loop)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(stream)) return id;
            var v = new StreamVoice(clip, stream) { Loop = true };
            Raylib.SetAudioStreamVolume(stream, volume);
            Feed(v);
            Raylib.PlayAudioStream(stream);
            voices[id] = v;
            return id;
        }

        var slot = FreeSlot(clip);
        if (slot is null) return id;
        slot.Owner = id;
        Raylib.SetSoundVolume(slot.Sound, volume);
        Raylib.PlaySound(slot.Sound);
        voices[id] = new SoundVoice(slot);
        return id;
    }

    public void Stop(int voice)
    {
        if (silent is not null) { silent.Stop(voice); return; }
        if (!voices.Remove(voice, out var v)) return;
        switch (v)
        {
            case SoundVoice s:
                Raylib.StopSound(s.Slot.Sound);
                s.Slot.Owner = 0;
                break;
            case StreamVoice st:
                Raylib.StopAudioStream(st.Stream);
                Raylib.UnloadAudioStream(st.Stream);
                break;
        }
    }

    public void Pause(int voice)
    {
        if (silent is not null) { silent.Pause(voice); return; }
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v is SoundVoice s) Raylib.PauseSound(s.Slot.Sound);
        else if (v is StreamVoice st) Raylib.PauseAudioStream(st.Stream);
    }

    public void Resume(int voice)
    {
        if (silent is not null) { silent.Resume(voice); return; }
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v is SoundVoice s) Raylib.ResumeSound(s.Slot.Sound);
        else if (v is StreamVoice st) Raylib.ResumeAudioStream(st.Stream);
    }

    public bool IsPlaying(int voice)
    {
        if (silent is not null) return silent.IsPlaying(voice);
        return voices.TryGetValue(voice, out var v) && !v.Paused;
    }

    public bool IsAlive(int voice)
    {
        if (silent is not null) return silent.IsAlive(voice);
        return voices.ContainsKey(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent is not null) { silent.SetVolume(voice, volume); return; }
        if (!voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v is SoundVoice s) Raylib.SetSoundVolume(s.Slot.Sound, volume);
        else if (v is StreamVoice st) Raylib.SetAudioStreamVolume(st.Stream, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (silent is not null) { silent.SetLoop(voice, loop); return; }
        if (voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void Update(float deltaTime)
    {
        if (silent is not null) { silent.Update(deltaTime); return; }
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            switch (v)
            {
                case StreamVoice st:
                    if (!Feed(st)) (done ??= []).Add(id);
                    break;
                case SoundVoice s when !s.Paused && !Raylib.IsSoundPlaying(s.Slot.Sound):
                    // A one-shot switched to looping starts its next pass here.
                    if (s.Loop) Raylib.PlaySound(s.Slot.Sound);
                    else (done ??= []).Add(id);
                    break;
            }
        }
        if (done is not null) foreach (var id in done) Stop(id);
    }

    // Fills every sub-buffer the device has finished with the next stretch of the clip; false once the clip has
    // been played out (not looping).
    private bool Feed(StreamVoice v)
    {
        var samples = v.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            if (v.Tail >= 0)
            {
                if (++v.Tail >= 2) return false;
                Array.Clear(chunk);
            }
            else
            {
                for (var i = 0; i < StreamFrames; i++)
                {
                    if (v.Cursor >= samples.Length)
                    {
                        if (v.Loop) v.Cursor = 0;
                        else
                        {
                            Array.Clear(chunk, i, StreamFrames - i);
                            v.Tail = 0;
                            break;
                        }
                    }
                    chunk[i] = samples[v.Cursor++];
                }
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
        return true;
    }

    private Slot? FreeSlot(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var set))
        {
            set = new ClipSounds();
            clips[clip] = set;
            fixed (short* p = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = p,
                };
                // The sound copies the samples into its own buffer, so the pin can end here.
                var sound = Raylib.LoadSoundFromWave(wave);
                set.Valid = Raylib.IsSoundValid(sound);
                if (set.Valid) set.Slots.Add(new Slot(sound, alias: false));
            }
        }
        if (!set.Valid) return null;
        foreach (var s in set.Slots) if (s.Owner == 0) return s;
        if (set.Slots.Count >= MaxSlotsPerClip)
        {
            // Too many copies at once: the oldest makes room.
            var oldest = set.Slots.MinBy(s => s.Owner)!;
            Stop(oldest.Owner);
            return oldest;
        }
        var alias = Raylib.LoadSoundAlias(set.Slots[0].Sound);
        if (!Raylib.IsSoundValid(alias)) return null;
        var slot = new Slot(alias, alias: true);
        set.Slots.Add(slot);
        return slot;
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var set in clips.Values)
        {
            foreach (var s in set.Slots.Where(s => s.Alias)) Raylib.UnloadSoundAlias(s.Sound);
            foreach (var s in set.Slots.Where(s => !s.Alias)) Raylib.UnloadSound(s.Sound);
        }
        clips.Clear();
        if (silent is null) Raylib.CloseAudioDevice();
    }
}
