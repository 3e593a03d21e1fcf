using Quillmoor.Engine.Diagnostics;
using ZettaUtils;
using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Game.Flow;

/// <summary>Plays one tutorial at a time, by type.</summary>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    private TutorialBase? _activeTutorial;

    /// <summary>The tutorial of each type in the scene (authored).</summary>
    public SerializableDictionary<TutorialType, TutorialBase> TutorialDictionary { get; } = new();

    /// <summary>The running tutorial, or null.</summary>
    public TutorialBase? ActiveTutorial => _activeTutorial;

    /// <summary>
    /// Starts the tutorial of <paramref name="type"/>; <paramref name="onComplete"/> runs when the player answers it.
    /// Refused (with a logged error, and no completion ever) while another one runs.
    /// </summary>
    public void Play(TutorialType type, Action? onComplete, string text, float speedMultiplier = 1f)
    {
        if (_activeTutorial is not null)
        {
            Log.Error("There is a tutorial which is currently running!");
            return;
        }
        if (!TutorialDictionary.TryGetValue(type, out var tutorial) || tutorial is null || tutorial.IsDestroyed)
        {
            Log.Error("There is no tutorial of type " + type + " in the scene.");
            return;
        }
        _activeTutorial = tutorial;
        tutorial.Animate(() =>
        {
            _activeTutorial = null;
            onComplete?.Invoke();
        }, text, speedMultiplier);
    }

    /// <summary>Ends the running tutorial as if the player had answered it.</summary>
    public void StopActiveTutorial()
    {
        if (_activeTutorial is null)
        {
            Log.Warning("There is not an active tutorial!");
            return;
        }
        _activeTutorial.OnFinish();
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
    }
}
