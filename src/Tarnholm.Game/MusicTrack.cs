namespace Tarnholm.Game;

/// <summary>The looping background pieces: a calm one for the menus and a driving one for battles.</summary>
public enum MusicTrack
{
    Menu = 0,
    Battle = 1,
}
