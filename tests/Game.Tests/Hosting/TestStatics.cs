namespace Game.Tests;

/// <summary>Tests that share a static recorder of the test project (probe windows, persistence journals), and the real desktop program, run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TestStaticsCollection
{
    public const string Name = "Test statics";
}
