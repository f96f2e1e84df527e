namespace Game;

/// <summary>The games-service controller: writes whether the player is signed in right before the store is flushed.</summary>
public interface ISignInStatusRecorder
{
    void SaveGPServicesLogInStatus();
}
