using System.Numerics;
using Quillmoor.Engine.Testing;

namespace Quillmoor.App.Bot;

/// <summary>The bot's finger on a scripted input backend (no window).</summary>
internal sealed class ScriptedBotPointer(ScriptedInput input) : IBotPointer
{
    public void Down(Vector2 screenPoint) => input.PointerDown(0, screenPoint);

    public void Up() => input.PointerUp(0);
}
