namespace Vantor.Desktop.Tests.Platform;

/// <summary>The in-process engine tests, run one after another and apart from every other test of the assembly.</summary>
[CollectionDefinition(ActivityTest.EngineCollection, DisableParallelization = true)]
public sealed class EngineCollection;
