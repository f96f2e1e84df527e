namespace Gulpmoor.Engine;

/// <summary>The back key (Escape) closes the platform's topmost sheet or dialog before the game hears it.</summary>
/// <remarks>The share sheet lies over the games service's screens, and its sign-in dialog over those screens; only when
/// none is open does the key reach the game as the back button. The world asks this before each frame's behaviours.</remarks>
public static class BackKey
{
    /// <summary>Closes the topmost platform sheet, dialog or screen; false when none was open.</summary>
    public static bool CloseTopmost(PlatformServices services) => Close(services.Share) || Close(services.Games);

    /// <summary>Closes the share sheet if it is open.</summary>
    public static bool Close(ShareSheet sheet)
    {
        if (!sheet.IsOpen) return false;
        sheet.Close();
        return true;
    }

    /// <summary>Cancels the sign-in dialog, else closes the top screen of the games service; false when neither is shown.</summary>
    public static bool Close(GamesService games)
    {
        if (games.SignInDialog is not null) return games.AnswerSignIn(false);
        if (games.TopScreen is null) return false;
        games.CloseTopScreen();
        return true;
    }
}
