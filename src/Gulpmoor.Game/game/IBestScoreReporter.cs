namespace Game;

/// <summary>Hands the stored best score to the games service at the end of every game.</summary>
public interface IBestScoreReporter
{
    void CheckAndUpdateBestScoreData();
}
