using System.Globalization;
using Tarnholm.Bench;

// Prints the engine's, the web deadline's and the battle's figures; run with -c Release.
// "battle SECONDS" runs only the battle, for SECONDS of measured game time (for profiling).
if (args is ["battle", var seconds])
{
    BattleBench.Run(double.Parse(seconds, CultureInfo.InvariantCulture));
    return;
}
EngineBench.Run();
await DeadlineBench.RunAsync();
BattleBench.Run();
