using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Ui;

namespace Quillmoor.App.Demos;

/// <summary>
/// Steps every figure of the characters demo through its clips at once (buttons, the arrow keys or the number keys),
/// drops them all as rag dolls (Space) and stands them up again by building them afresh (R or Escape).
/// </summary>
internal sealed class CharactersDemoDriver : SceneComponent
{
    private static readonly KeyCode[] _numberKeys =
        [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Alpha0];

    private readonly List<CharacterFigure> _figures = new();
    private SceneObject? _row;

    /// <summary>Builds the row of figures under a fresh parent object and returns them.</summary>
    public Func<Transform, IReadOnlyList<CharacterFigure>>? BuildFigures { get; set; }

    /// <summary>Shows which step is playing.</summary>
    public Text? StepLabel { get; set; }

    /// <summary>Where the rag dolls are pushed away from.</summary>
    public Vector3 PushFrom { get; set; } = new(0f, 1f, 6f);

    public IReadOnlyList<CharacterFigure> Figures => _figures;

    /// <summary>
    /// The clip step every figure plays, each wrapping round its own clips; it does not wrap itself, so every step
    /// changes every figure's clip however many clips each has.
    /// </summary>
    public int Step { get; private set; }

    /// <summary>Steps before the clips start over: the most clips any figure has.</summary>
    public int StepCount { get; private set; } = 1;

    protected override void Start() => ResetFigures();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow))
            Next();
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
            Previous();
        else if (Input.GetKeyDown(KeyCode.Space))
            Drop();
        else if (Input.GetKeyDown(KeyCode.R) || Input.BackButtonPressed)
            ResetFigures();
        for (int i = 0; i < _numberKeys.Length && i < StepCount; i++)
        {
            if (Input.GetKeyDown(_numberKeys[i]))
                ShowStep(i);
        }
    }

    public void Next() => ShowStep(Step + 1);

    public void Previous() => ShowStep(Step - 1);

    /// <summary>Every figure drops as a rag doll from the pose it is in.</summary>
    public void Drop()
    {
        foreach (var figure in _figures)
            figure.GoLimp(PushFrom);
        if (StepLabel is not null)
            StepLabel.Value = "RAG DOLLS  ·  RESET stands them up";
    }

    /// <summary>Throws the figures away and builds them again, standing, at the current step.</summary>
    public void ResetFigures()
    {
        _row?.Destroy();
        _figures.Clear();
        _row = new SceneObject("Figures");
        if (BuildFigures is not null)
            _figures.AddRange(BuildFigures(_row.Transform));
        StepCount = 1;
        foreach (var figure in _figures)
            StepCount = Math.Max(StepCount, figure.Player.Clips.Count);
        ShowStep(Step);
    }

    private void ShowStep(int step)
    {
        Step = step;
        foreach (var figure in _figures)
            figure.PlayStep(step);
        if (StepLabel is not null)
            StepLabel.Value = $"CLIP {Wrap(step, StepCount) + 1} OF {StepCount}";
    }

    /// <summary><paramref name="step"/> wrapped into [0, <paramref name="count"/>), for negative steps too.</summary>
    public static int Wrap(int step, int count) => (step % count + count) % count;
}
