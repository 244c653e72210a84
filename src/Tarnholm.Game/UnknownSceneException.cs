namespace Tarnholm.Game;

/// <summary>The scene asked for at start-up is not on the build list: a mistake on the command line, not in the game.</summary>
public sealed class UnknownSceneException(string message) : ArgumentException(message);
