using System.Security.Cryptography;
using Tarnholm.Rules;

namespace Tarnholm.Server;

/// <summary>The server's chance for gift boxes: from the system's cryptographic source, so no client can foresee a draw.</summary>
internal sealed class ServerRandom : IRandomSource
{
    private const int FloatSteps = 1 << 24;

    public float Value => RandomNumberGenerator.GetInt32(FloatSteps) / (float)FloatSteps;

    public int Range(int minInclusive, int maxExclusive) => RandomNumberGenerator.GetInt32(minInclusive, maxExclusive);
}
