using Quillmoor.Engine.Devices;
using System.Numerics;

namespace Quillmoor.App.Bot;

/// <summary>How the bot touches the screen: a scripted input backend headless, synthetic mouse events in a window.</summary>
internal interface IBotPointer
{
    void Down(Vector2 screenPoint);

    /// <summary>Moves a pressed finger (a drag).</summary>
    void Move(Vector2 screenPoint);

    void Up();

    /// <summary>Presses or releases a key.</summary>
    void Key(KeyCode key, bool down);
}
