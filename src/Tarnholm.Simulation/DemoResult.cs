using System.Globalization;

namespace Tarnholm.Simulation;

/// <summary>The outcome of a headless demonstration battle.</summary>
public readonly record struct DemoResult(string Winner, double GameSeconds, int Pieces, int Kills, int Promotions, double Speed, string StatsLine)
{
    /// <summary>The one summary line of a headless demo run.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"battle: winner={Winner} game_s={GameSeconds:0.0} pieces={Pieces} kills={Kills} promotions={Promotions} speed={Speed:0}x");

    public override string ToString() => Line;
}
