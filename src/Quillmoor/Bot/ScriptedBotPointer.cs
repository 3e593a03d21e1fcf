/*
 * Forwards each call to the scripted backend at once, with no queue or flush, and uses pointer 0
 * for press, drag and release, so it acts as one finger.
 */
using Quillmoor.Engine.Devices;
using System.Numerics;

namespace Quillmoor.App.Bot;

/// <summary>The bot's finger on a scripted input backend (no window).</summary>
internal sealed class ScriptedBotPointer(ScriptedInput input) : IBotPointer
{
    public void Down(Vector2 screenPoint) => input.PointerDown(0, screenPoint);

    public void Move(Vector2 screenPoint) => input.PointerMove(0, screenPoint);

    public void Up() => input.PointerUp(0);

    public void Key(KeyCode key, bool down)
    {
        if (down)
            input.KeyDown(key);
        else
            input.KeyUp(key);
    }
}
