namespace Tarnholm.Game;

/// <summary>Registered in the world when the player asks to quit; the host closes the window at the end of the frame.</summary>
public sealed class QuitRequest;
