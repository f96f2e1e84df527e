using Gulpmoor.Engine;

namespace Game;

/// <summary>Turns a tap on a creature into its reaction: a shark toggles its jaws, a blowfish puffs, the dolphin is stopped.</summary>
public sealed class GameTouchController : Behaviour
{
    public const string TAG_SHARK = "Shark";
    public const string TAG_BLOWFISH = "Blowfish";
    public const string TAG_DOLPHIN = "Dolphin";

    protected override void Update(float deltaTime)
    {
        var input = World.Input;
        // Only the first finger taps, and only on the frame it lands.
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        if (World.Physics.RaycastFromScreen(touch.Position) is not { } hit) return;
        OnHitObject(hit.Tag, hit);
    }

    /// <summary>Dispatches a hit to the creature behind <paramref name="tag"/>; taps count only while playing.</summary>
    public void OnHitObject(string tag, RaycastHit hit)
    {
        if (GameController.Instance is not { GameState: GameState.Playing }) return;
        switch (tag)
        {
            case TAG_BLOWFISH: hit.Object.Get<Blowfish>()?.PuffOnTouch(); break;
            case TAG_DOLPHIN: hit.Object.Get<Dolphin>()?.HitOnTouch(); break;
            case TAG_SHARK: hit.Object.Get<Shark>()?.ChangeJaws(); break;
        }
    }
}
