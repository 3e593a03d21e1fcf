namespace Quillmoor.HubServer.Dashboard;

/// <summary>Performance reports at one quality level, with mean frame rates over the reports that measured one.</summary>
internal sealed record QualityFigures(int Quality, long Reports, double? InitialFps, double? FinalFps);
