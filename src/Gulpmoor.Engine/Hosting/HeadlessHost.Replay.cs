namespace Gulpmoor.Engine;

public sealed partial class HeadlessHost : IReplayHost
{
    private DateTime? replayClock;

    /// <summary>Starts recording this host's session into <paramref name="output"/> and loads <paramref name="startScene"/>
    /// (instead of <see cref="LoadScene"/>); the world is reseeded with the host's seed.</summary>
    /// <param name="settings">Start-up choices of the caller that change play, kept in the header by name.</param>
    public SessionRecorder StartRecording(Stream output, string startScene, IReadOnlyDictionary<string, string>? settings = null, int checkInterval = 60) =>
        SessionRecorder.Start(World, output, startScene, Options.Seed, settings, checkInterval, Options.Reporter);

    /// <summary>Plays the recording at <paramref name="path"/> in this host, which must not have loaded a scene yet (the
    /// game's scenes registered). Stops at the first state check that differs.</summary>
    /// <exception cref="RecordingException">The file is not a recording, is damaged or cut off, or belongs to another version.</exception>
    public ReplayResult Replay(string path, ReplayOptions? options = null) => Replay(RecordingReader.Open(path), options);

    /// <inheritdoc cref="Replay(string, ReplayOptions?)"/>
    public ReplayResult Replay(Stream recording, ReplayOptions? options = null) => Replay(RecordingReader.Open(recording), options);

    /// <inheritdoc cref="Replay(string, ReplayOptions?)"/>
    public ReplayResult Replay(RecordingReader recording, ReplayOptions? options = null)
    {
        var session = new ReplaySession(World, recording, this, options);
        while (session.NextFrame(out var dt))
        {
            Games.Update();
            World.Step(dt);
            Audio.Update(dt);
            options?.AfterFrame?.Invoke(session.Frames);
        }
        return session.Result();
    }

    void IReplayHost.SetClock(DateTime now) => replayClock = now;

    void IReplayHost.SetLanguage(string language) => Device.LanguageName = language;
}
