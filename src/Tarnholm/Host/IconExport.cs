using Tarnholm.Game;
using Tarnholm.Platform.Imaging;

namespace Tarnholm.Host;

/// <summary>
/// Writes the game's icon for the packages: "tarnholm-N.png" at every size, "tarnholm.ico" for the Windows
/// executable and "tarnholm.icns" for the macOS bundle.
/// </summary>
internal static class IconExport
{
    public static IEnumerable<string> ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out var png)) pngs[size] = png = PngEncoder.Encode(size, size, GameIcon.Render(size));
            return png;
        }

        var written = new List<string>();
        foreach (var size in GameIcon.Sizes)
        {
            var path = Path.Combine(folder, $"tarnholm-{size}.png");
            File.WriteAllBytes(path, Png(size));
            written.Add(path);
        }

        var ico = Path.Combine(folder, "tarnholm.ico");
        File.WriteAllBytes(ico, IconContainers.Ico(IconContainers.IcoSizes.Select(s => new IconImage(s, Png(s))).ToList()));
        written.Add(ico);
        var icns = Path.Combine(folder, "tarnholm.icns");
        File.WriteAllBytes(icns, IconContainers.Icns(Png));
        written.Add(icns);
        return written;
    }
}
