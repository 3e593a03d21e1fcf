using System.Collections;

namespace FloatingPoint;

/// <summary>Shows a <see cref="ScientificFloat"/> in a text and rolls it towards a new value over time.</summary>
public sealed class ScientificNumberAnimator : IDisposable
{
    private object? _updateRoutine;
    private IEnumerator? _roll;

    /// <summary>Shows <paramref name="value"/> in <paramref name="text"/> with the formatter, or <see cref="DefaultFormatter"/>.</summary>
    public ScientificNumberAnimator(INumberText text, ScientificFloat value, ScientificFloatFormatter? formatter = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(value);
        Behaviour = text;
        SetText = text.SetText;
        Value = value;
        Formatter = DefaultFormatter;
        SetFormat(formatter ?? DefaultFormatter);
    }

    /// <summary>Raised when a roll reaches its target, and on disposal.</summary>
    public event Action? UpdateComplete;

    /// <summary>Two decimals and a suffix: <c>Beautify(value, 2)</c>.</summary>
    public static ScientificFloatFormatter DefaultFormatter { get; } = value => value.Beautify(2);

    /// <summary>The text component the roll runs on.</summary>
    public IRoutineRunner Behaviour { get; }

    /// <summary>Formats the value for display.</summary>
    public ScientificFloatFormatter Formatter { get; private set; }

    /// <summary>Writes the formatted value into the text.</summary>
    public Action<string> SetText { get; }

    /// <summary>The displayed value.</summary>
    public ScientificFloat Value { get; private set; }

    /// <summary>Uses <paramref name="formatter"/> from now on and shows the value with it at once.</summary>
    public void SetFormat(ScientificFloatFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        Formatter = formatter;
        Show();
    }

    /// <summary>The displayed value.</summary>
    public ScientificFloat GetValue() => Value;

    /// <summary>
    /// Rolls the shown value to <paramref name="to"/> over <paramref name="timer"/> seconds of game time, then
    /// calls <paramref name="onComplete"/>. A roll still running is cut short, but its completion action
    /// still runs when this one ends.
    /// </summary>
    public void UpdateValue(ScientificFloat to, float timer = 0.5f, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(to);
        var difference = to - Value;

        void OnceComplete()
        {
            UpdateComplete -= OnceComplete;
            onComplete?.Invoke();
        }

        UpdateComplete += OnceComplete;

        if (_updateRoutine is not null)
        {
            Behaviour.StopRoutine(_updateRoutine);
            _updateRoutine = null;
        }

        var roll = Roll(difference, to, timer);
        _roll = roll;
        var handle = Behaviour.StartRoutine(roll);

        // A roll of no time ends inside StartRoutine and has already forgotten itself.
        if (ReferenceEquals(_roll, roll))
        {
            _updateRoutine = handle;
        }
    }

    /// <summary>Raises <see cref="UpdateComplete"/>, running every pending completion action.</summary>
    public void Dispose() => UpdateComplete?.Invoke();

    private IEnumerator Roll(ScientificFloat difference, ScientificFloat to, float timer)
    {
        var total = timer;
        while (timer > 0f)
        {
            yield return null;
            var delta = Behaviour.DeltaTime;
            timer -= delta;
            Value = Value + (difference * delta / total);
            Show();
        }

        Value.Prefix = to.Prefix;
        Value.Power = to.Power;
        Show();

        // Forgotten before the event, so a completion action that starts a new roll keeps its handle.
        _roll = null;
        _updateRoutine = null;
        UpdateComplete?.Invoke();
    }

    private void Show() => SetText(Formatter(Value));
}
