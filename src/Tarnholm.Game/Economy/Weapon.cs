using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

/// <summary>Marks a weapon model under a piece model with the item it shows.</summary>
public sealed class Weapon : Component
{
    public int id;
}
