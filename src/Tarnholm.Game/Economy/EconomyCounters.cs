using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

/// <summary>
/// Where a change of gold, gems or energy is announced, so every counter on screen (the menu's, the shop's)
/// refreshes together. The menu subscribes its text updates; the economy raises them after each change.
/// </summary>
public sealed class EconomyCounters
{
    public event Action? GoldChanged;
    public event Action? GemChanged;
    public event Action? EnergyChanged;

    // The counters are made on first use.
    public static EconomyCounters Of(World world) => world.TryGet<EconomyCounters>() ?? world.Register(new EconomyCounters());

    public static void GoldTextUpdate(World world) => Of(world).GoldChanged?.Invoke();

    public static void GemTextUpdate(World world) => Of(world).GemChanged?.Invoke();

    public static void EnergyTextUpdate(World world) => Of(world).EnergyChanged?.Invoke();
}
