namespace Tarnholm.Tests.Host;

/// <summary>
/// Every test that starts the game runs in this collection, one at a time: a second game window on the same
/// display would take the focus, and the game pauses itself when it loses it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string Name = "game process";
}
