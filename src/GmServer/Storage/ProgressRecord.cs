namespace GmServer.Storage;

/// <summary>One merged progress record: a step, how many attempts, their seconds and the status (1 won, 0 not).</summary>
internal sealed record ProgressRecord(string StepName, int StepCount, int StepDuration, int Status);
