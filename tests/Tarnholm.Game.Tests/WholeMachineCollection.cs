namespace Tarnholm.Game.Tests;

/// <summary>
/// Tests that fight many battles at once across every core. They run alone, after the others: their battles fill
/// the thread pool for seconds, and a store or a deadline timer of a test beside them would wait behind them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeMachineCollection
{
    public const string Name = "Battles on every core";
}
