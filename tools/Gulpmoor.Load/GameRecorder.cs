namespace Gulpmoor.Load;

/// <summary>Plays games headless with a bot and keeps each one's recording up to its game over.</summary>
public static class GameRecorder
{
    public static List<RecordedGame> RecordMany(int count, int firstSeed) => throw new NotImplementedException();
}
