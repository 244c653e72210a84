namespace Tarnholm.Rules;

/// <summary>
/// A player's record: what the game holds in memory for the signed-in player and what the rules change.
/// A new one is a new player's record. How each field is stored and read back is the game's record field table.
/// </summary>
public sealed class UserData : PlayerRecord<DateTime>;
