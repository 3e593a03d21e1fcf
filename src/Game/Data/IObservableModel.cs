namespace Quillmoor.Game.Data;

/// <summary>A record stored as JSON by field name that raises <see cref="PropertyChanged"/> whenever one of its values changes.</summary>
public interface IObservableModel
{
    /// <summary>Raised after any of the model's values changed.</summary>
    event Action? PropertyChanged;
}
