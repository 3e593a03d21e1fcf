namespace Quillmoor.HubServer.Store;

/// <summary>Finished attempts of one step with one result, summed: the client's progress record.</summary>
internal sealed record ProgressStep(string StepName, int StepCount, long StepDuration, int Status);
