namespace Quillmoor.App.Soak;

/// <summary>One pool at a sample: how many copies it made and how many are out.</summary>
internal readonly record struct PoolFigure(string Name, int Size, int InUse);

/// <summary>What a long run measured after <see cref="Levels"/> game-over screens.</summary>
internal sealed record SoakSample(int Levels, long HeapBytes, int SceneObjects, int LiveComponents, IReadOnlyList<PoolFigure> Pools, double MedianFrameMs);
