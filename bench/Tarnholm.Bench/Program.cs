using System.Globalization;
using Tarnholm.Bench;

// Prints the engine's, the web deadline's, the battle's and the simulation's figures; run with -c Release.
// "battle SECONDS" runs only the battle, for SECONDS of measured game time (for profiling); "sim" only the simulation.
if (args is ["battle", var seconds])
{
    BattleBench.Run(double.Parse(seconds, CultureInfo.InvariantCulture));
    return;
}
if (args is ["sim"])
{
    SimBench.Run();
    return;
}
EngineBench.Run();
await DeadlineBench.RunAsync();
BattleBench.Run();
SimBench.Run();
