using System.Numerics;
using Quillmoor.Engine.Desktop;

namespace Quillmoor.App.Bot;

/// <summary>
/// The bot's finger in a window: mouse steps queued during a frame and played as synthetic input before the next
/// one, where the window's input is polled.
/// </summary>
internal sealed class WindowBotPointer : IBotPointer
{
    private readonly Queue<(bool Down, Vector2 Position)> _steps = new();
    private Vector2 _last;

    public void Down(Vector2 screenPoint)
    {
        _last = screenPoint;
        _steps.Enqueue((true, screenPoint));
    }

    public void Up() => _steps.Enqueue((false, _last));

    /// <summary>Plays the queued steps; call between two frames.</summary>
    public void Flush()
    {
        while (_steps.Count > 0)
        {
            var (down, position) = _steps.Dequeue();
            SyntheticInput.MoveMouse(position);
            if (down)
                SyntheticInput.MouseDown();
            else
                SyntheticInput.MouseUp();
        }
    }
}
