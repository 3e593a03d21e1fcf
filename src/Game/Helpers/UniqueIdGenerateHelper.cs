using Quillmoor.Engine;

namespace Quillmoor.Game.Helpers;

/// <summary>A running id counter: 0, 1, 2, … for each host.</summary>
public static class UniqueIdGenerateHelper
{
    private static int _currentId;

    public static int Generate() => _currentId++;

    [ResetOnNewHost]
    internal static void ResetStatics() => _currentId = 0;
}
