using Gulpmoor.Engine;

namespace Game;

/// <summary>Pauses the game when the board's renderer is seen by no camera any more, and turns that pause into the
/// ordinary one when the board is seen again.</summary>
public sealed class RendererVisibleController : Behaviour
{
    /// <summary>Name of the board's base, the renderer that covers the whole board and is drawn whenever the board is on screen.</summary>
    public const string BASE_NAME = "Base";

    /// <summary>Puts the watcher on the board's base renderer, making the base (sea block and rim) when the board has none.</summary>
    public static RendererVisibleController AttachTo(SceneObject board)
    {
        var baseObject = board.Find(BASE_NAME);
        if (baseObject?.Get<MeshRenderer>() is null)
        {
            baseObject = board.CreateChild(BASE_NAME);
            var renderer = baseObject.Add<MeshRenderer>();
            renderer.Mesh = Models.Board().Base;
            renderer.Material = new Material("BoardBase");
        }
        return baseObject.Add<RendererVisibleController>();
    }

    protected override void OnBecameInvisible()
    {
        if (GameController.Instance is not { } game) return;
        if (game.gameState is GameState.PauseInvisible or GameState.GameOver) return;
        game.gameState = GameState.PauseInvisible;
        game.HideFoodBubblesOnPause();
        game.HideWarningsOnPause();
        game.EnabledObjectsForPauseResume(false);
        game.Display?.UpdateUI(GameState.PauseInvisible);
        game.Display?.SetActiveSharkUI(true, true);
        game.Display?.StartSpeechSharkUI();
    }

    protected override void OnBecameVisible()
    {
        if (GameController.Instance is not { gameState: GameState.PauseInvisible } game) return;
        game.gameState = GameState.Pause;
        game.Display?.UpdateUI(GameState.Pause);
        game.Display?.SetActiveSharkUI(true, false);
    }
}
