namespace Quillmoor.App.Demos;

/// <summary>A scripted mouse step of a demo tour, played by the window's synthetic input.</summary>
internal enum DemoPointerAction
{
    Move,
    Down,
    Up,
}
