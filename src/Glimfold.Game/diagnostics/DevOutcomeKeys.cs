using Glimfold.Engine.Input;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Development aid (--dev only): F1 wins and F2 loses the level in play (only while the screen state is Play, so
/// each level reports at most one outcome).
/// </summary>
public sealed class DevOutcomeKeys : Component
{
    protected override void Update()
    {
        if (!GameRuntime.DevKeys) return;
        var game = GameController.instance;
        if (!game.IsAlive() || UIController.instance is not { currentState: UIController.State.Play }) return;
        if (Engine.Input.IsKeyPressedThisFrame(Key.F1)) game.DoWin();
        else if (Engine.Input.IsKeyPressedThisFrame(Key.F2)) game.DoLose();
    }
}
