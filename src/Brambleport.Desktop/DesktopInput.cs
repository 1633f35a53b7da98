using Brambleport.Platform;
using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>The mouse as the touch pointer and Escape as the back key, in reference-screen pixels.</summary>
public sealed class DesktopInput : IInputSource, IDisposable
{
    // a press and its release in one frame are no edge for Raylib: the X server's own counts still show the click
    readonly RawButtons raw = new();
    readonly ShortClickCatcher clicks = new();

    public Letterbox Box { get; set; } = new(540, 960);

    public void Sample(ref InputState state)
    {
        state.pointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.pointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        state.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.Drain();
        clicks.Sample(ref state, raw.Presses, raw.Releases, Raylib.IsCursorOnScreen());
        state.backPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        clicks.SampleBack(ref state, raw.EscapePresses, Raylib.IsKeyDown(KeyboardKey.Escape), Raylib.IsWindowFocused());
        state.scroll = Raylib.GetMouseWheelMove();
        state.pointerPosition = Box.ToReference(Raylib.GetMousePosition());
    }

    public void Dispose() => raw.Dispose();
}
