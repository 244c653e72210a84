using Tarnholm.Bench;

// Prints the engine's and the battle's figures; run with -c Release.
EngineBench.Run();
