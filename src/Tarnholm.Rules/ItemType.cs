namespace Tarnholm.Rules;

/// <summary>Which slots an item fits; the numbers are stored in the record's history of the catalogue, so never renumber.</summary>
public enum ItemType
{
    Melee = 0,
    Ranged = 1,
    Horse = 2,
}
