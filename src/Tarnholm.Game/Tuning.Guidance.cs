namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>The battle's running record for the result panel, the history and the charts.</summary>
    public static class Stats
    {
        /// <summary>Army samples kept without growing: one a second covers a battle of this many seconds.</summary>
        public const int ArmySampleCapacity = 1024;
    }
}
