using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

/// <summary>What the meta-game's rules take from the world: its seeded chance and the scene's weapon catalogue.</summary>
public static class RuleInputs
{
    /// <summary>The world's random source, so a seeded run draws the same rewards.</summary>
    public static IRandomSource Random(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Random(world.Random);
    }

    /// <summary>A seeded source as the rules take it.</summary>
    public static IRandomSource Random(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return new WorldRandom(random);
    }

    /// <summary>The scene's catalogue as the rules see it (the game's own unless a scene brings another).</summary>
    public static ItemCatalogue Catalogue(World world)
    {
        var list = Items.Current(world);
        if (ReferenceEquals(list, Items.Catalogue)) return ItemCatalogue.Standard;
        var types = new ItemType[list.Length];
        for (var i = 0; i < list.Length; i++) types[i] = list[i].itemType;
        return new ItemCatalogue(types);
    }

    private sealed class WorldRandom(GameRandom random) : IRandomSource
    {
        public float Value => random.Value;

        public int Range(int minInclusive, int maxExclusive) => random.Range(minInclusive, maxExclusive);
    }
}
