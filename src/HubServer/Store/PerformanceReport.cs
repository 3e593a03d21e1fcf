namespace Quillmoor.HubServer.Store;

/// <summary>The quality level a device settled on and the frame rates it measured (-1: never measured).</summary>
internal sealed record PerformanceReport(string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps);
