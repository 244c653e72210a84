using System.Security.Cryptography;
using System.Text;

namespace Tarnholm.Simulation.Tests;

/// <summary>A replay's text lines, edited as a player who knows the format would, and written back with a fresh checksum.</summary>
internal static class ReplayText
{
    /// <summary>The body's lines, without the checksum line.</summary>
    public static List<string> Lines(ReplayFile file)
    {
        var lines = Encoding.UTF8.GetString(file.ToBytes()).Split('\n').ToList();
        // The checksum line and the empty piece after the last newline.
        lines.RemoveRange(lines.Count - 2, 2);
        return lines;
    }

    public static byte[] Resealed(IEnumerable<string> lines)
    {
        var body = Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
        var check = Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 16));
        return [.. body, .. Encoding.UTF8.GetBytes($"check {check}\n")];
    }
}
