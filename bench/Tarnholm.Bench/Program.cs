Tarnholm.Bench.BattleBench.Run();
