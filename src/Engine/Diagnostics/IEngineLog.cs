namespace Quillmoor.Engine.Diagnostics;

/// <summary>The engine's console log: information, warning and error lines.</summary>
public interface IEngineLog
{
    /// <summary>Writes an information line.</summary>
    void Info(string message);

    /// <summary>Writes a warning line.</summary>
    void Warning(string message);

    /// <summary>Writes an error line.</summary>
    void Error(string message);
}
