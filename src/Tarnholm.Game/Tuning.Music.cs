namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>How the battle music follows the battle.</summary>
    public static class Music
    {
        /// <summary>The music's levels: calm, driven, charging, and a King in danger.</summary>
        public const int Levels = 4;

        /// <summary>Share of its health below which a King puts the music on its highest level.</summary>
        public const float KingDangerShare = 0.5f;
    }
}
