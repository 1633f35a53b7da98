using Brambleport.Platform;
using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>The mouse as the touch pointer and Escape as the back key, in reference-screen pixels.</summary>
public sealed class DesktopInput : IInputSource
{
    public Letterbox Box { get; set; } = new(540, 960);

    public void Sample(ref InputState state)
    {
        state.pointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.pointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        state.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.backPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        state.scroll = Raylib.GetMouseWheelMove();
        state.pointerPosition = Box.ToReference(Raylib.GetMousePosition());
    }
}
