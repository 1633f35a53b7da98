namespace Brambleport;

/// <summary>Frames the board while the board screen is on, the decoration scene otherwise.</summary>
public sealed class GameSceneCamera : Component
{
    bool? inGame;

    protected override void LateUpdate()
    {
        var ui = UIAssistant.main;
        bool now = ui != null && ui.IsInGame;
        if (inGame == now) return;
        inGame = now;
        if (now) GameAreaCamera.main?.UpdateParameters();
        else DecorationCamera.main?.UpdateParameters();
    }
}
