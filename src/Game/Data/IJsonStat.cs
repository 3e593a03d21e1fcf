namespace Quillmoor.Game.Data;

/// <summary>A stat kept as JSON text that rebuilds its container or model from stored text.</summary>
internal interface IJsonStat
{
    /// <summary>
    /// Rebuilds the value from <paramref name="json"/>. On failure the stat is left exactly as it was and
    /// <paramref name="problem"/> says why.
    /// </summary>
    bool TryLoad(string json, out string problem);
}
