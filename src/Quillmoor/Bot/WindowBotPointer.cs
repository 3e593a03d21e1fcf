using System.Numerics;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Devices;

namespace Quillmoor.App.Bot;

/// <summary>
/// The bot's finger in a window: mouse steps queued during a frame and played as synthetic input before the next
/// one, where the window's input is polled.
/// </summary>
internal sealed class WindowBotPointer : IBotPointer
{
    private enum Step { Down, Move, Up, KeyDown, KeyUp }

    private readonly Queue<(Step Step, Vector2 Position, KeyCode Key)> _steps = new();
    private Vector2 _last;

    public void Down(Vector2 screenPoint)
    {
        _last = screenPoint;
        _steps.Enqueue((Step.Down, screenPoint, default));
    }

    public void Move(Vector2 screenPoint)
    {
        _last = screenPoint;
        _steps.Enqueue((Step.Move, screenPoint, default));
    }

    public void Up() => _steps.Enqueue((Step.Up, _last, default));

    public void Key(KeyCode key, bool down) => _steps.Enqueue((down ? Step.KeyDown : Step.KeyUp, _last, key));

    /// <summary>Plays the queued steps; call between two frames.</summary>
    public void Flush()
    {
        while (_steps.Count > 0)
        {
            var (step, position, key) = _steps.Dequeue();
            switch (step)
            {
                case Step.KeyDown:
                    SyntheticInput.KeyDown(RaylibInput.ToRaylib(key));
                    break;
                case Step.KeyUp:
                    SyntheticInput.KeyUp(RaylibInput.ToRaylib(key));
                    break;
                default:
                    SyntheticInput.MoveMouse(position);
                    if (step == Step.Down)
                        SyntheticInput.MouseDown();
                    else if (step == Step.Up)
                        SyntheticInput.MouseUp();
                    break;
            }
        }
    }
}
