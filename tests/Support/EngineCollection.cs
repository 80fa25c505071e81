namespace Tests.Support;

/// <summary>Tests that run an engine host or touch static engine state share this collection, one at a time.</summary>
[Xunit.CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
