using System.Numerics;

namespace Quillmoor.Engine.Devices;

/// <summary>
/// Polls the backend at the start of every frame and keeps this frame's and the last frame's state, from which
/// presses, releases and pointer deltas follow. The <see cref="Input"/> facade reads it.
/// </summary>
public sealed class InputModule : IEngineModule
{
    private InputState _current = new();
    private InputState _previous = new();
    private readonly List<Pointer> _pointers = new(8);
    private readonly List<Pointer> _pressing = new(8);

    /// <summary>Creates the module over a backend (none: every device stays idle).</summary>
    public InputModule(IInputBackend? backend = null) => Backend = backend;

    /// <summary>Where device state comes from.</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>This frame's raw state.</summary>
    public InputState Current => _current;

    /// <summary>The last frame's raw state.</summary>
    public InputState Previous => _previous;

    /// <summary>Every pointer of this frame, including ones lifted this frame (phase Ended) and a hovering mouse.</summary>
    public IReadOnlyList<Pointer> Pointers => _pointers;

    /// <summary>Pressing pointers and ones lifted this frame, in the order the backend gave them (touches).</summary>
    public IReadOnlyList<Pointer> Touches => _pressing;

    /// <inheritdoc />
    public void PollInput()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        Backend?.Poll(_current);
        BuildPointers();
    }

    private void BuildPointers()
    {
        _pointers.Clear();
        _pressing.Clear();
        var now = _current.Pointers;
        var before = _previous.Pointers;
        for (int i = 0; i < now.Count; i++)
        {
            var p = now[i];
            int j = IndexOf(before, p.Id);
            bool wasPressed = j >= 0 && before[j].Pressed;
            Vector2 delta = j >= 0 ? p.Position - before[j].Position : Vector2.Zero;
            PointerPhase phase;
            if (p.Pressed)
                phase = !wasPressed ? PointerPhase.Began : delta != Vector2.Zero ? PointerPhase.Moved : PointerPhase.Stationary;
            else
                phase = wasPressed ? PointerPhase.Ended : PointerPhase.Hovering;
            Add(new Pointer(p.Id, p.Position, delta, phase));
        }
        // A touch that vanished while pressed ended at its last position.
        for (int j = 0; j < before.Count; j++)
        {
            var p = before[j];
            if (p.Pressed && IndexOf(now, p.Id) < 0)
                Add(new Pointer(p.Id, p.Position, Vector2.Zero, PointerPhase.Ended));
        }
    }

    private void Add(Pointer p)
    {
        _pointers.Add(p);
        if (p.Phase != PointerPhase.Hovering)
            _pressing.Add(p);
    }

    private static int IndexOf(List<PointerSample> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id)
                return i;
        }
        return -1;
    }
}
