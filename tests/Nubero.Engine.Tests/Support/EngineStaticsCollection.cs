namespace Nubero.Engine.Tests;

/// <summary>Tests that touch the engine's static state (preferences, folders, log, random) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStaticsCollection
{
    public const string Name = "Engine statics";
}
