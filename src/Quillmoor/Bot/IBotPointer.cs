using System.Numerics;

namespace Quillmoor.App.Bot;

/// <summary>How the bot touches the screen: a scripted input backend headless, synthetic mouse events in a window.</summary>
internal interface IBotPointer
{
    void Down(Vector2 screenPoint);

    void Up();
}
