namespace Tarnholm.Platform.Rendering;

/// <summary>RGBA8 pixel data generated in code, row by row from the top, ready to upload as a texture.</summary>
public sealed record TexturePixels(int Width, int Height, byte[] Rgba)
{
    public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];
    public byte Red(int x, int y) => Rgba[(y * Width + x) * 4];
}

/// <summary>
/// Textures the game makes at start-up instead of shipping image files: the soft shadow blob under
/// pieces and the two layers of the laser beam. Pure functions of their arguments.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A black disc whose alpha is strongest in the middle and reaches zero at the rim, so a quad
    /// drawn with it under a piece darkens the cell like a soft contact shadow.
    /// </summary>
    public static TexturePixels BlobShadow(int size = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        var rgba = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // A dark core that the foot mostly covers, then a long soft falloff that shows round it.
                var fade = 1f - SmoothStep(0.45f, 1f, r);
                rgba[(y * size + x) * 4 + 3] = ToByte(MathF.Pow(fade, 1.3f));
            }
        }
        return new TexturePixels(size, size, rgba);
    }

    /// <summary>
    /// Grey fractal value noise that tiles in both directions (the lattice wraps), so it can scroll
    /// along a beam without a seam. <paramref name="cellsX"/> × <paramref name="cellsY"/> is the
    /// coarsest lattice; each of the <paramref name="octaves"/> doubles it.
    /// </summary>
    public static TexturePixels SeamlessNoise(int width, int height, int cellsX = 4, int cellsY = 2, int octaves = 4, int seed = 1)
    {
        if (width < 1 || height < 1 || cellsX < 1 || cellsY < 1 || octaves < 1)
            throw new ArgumentOutOfRangeException(nameof(width), "sizes, lattice and octaves must be positive");
        var values = new float[width * height];
        float min = float.MaxValue, max = float.MinValue;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float sum = 0, amplitude = 1;
                for (var o = 0; o < octaves; o++)
                {
                    int px = cellsX << o, py = cellsY << o;
                    sum += amplitude * ValueNoise((float)x / width * px, (float)y / height * py, px, py, seed + o * 7919);
                    amplitude *= 0.5f;
                }
                values[y * width + x] = sum;
                min = MathF.Min(min, sum);
                max = MathF.Max(max, sum);
            }
        }
        var rgba = new byte[width * height * 4];
        var range = MathF.Max(max - min, 1e-6f);
        for (var i = 0; i < values.Length; i++)
        {
            var b = ToByte((values[i] - min) / range);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = 255;
        }
        return new TexturePixels(width, height, rgba);
    }

    /// <summary>
    /// The beam's main layer: u runs along the beam, v across. Red/green/blue hold the white-hot core,
    /// alpha the wider glow; faint bands along u make the scroll visible. Tiles along u.
    /// </summary>
    public static TexturePixels BeamCore(int width = 64, int height = 32)
    {
        if (width < 1 || height < 2)
            throw new ArgumentOutOfRangeException(nameof(width));
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var d = MathF.Abs((y + 0.5f) / height - 0.5f) * 2f;
            var core = MathF.Exp(-d * d * 40f);
            var glow = (1f - SmoothStep(0.2f, 1f, d)) * (0.55f + 0.45f * MathF.Exp(-d * d * 6f));
            for (var x = 0; x < width; x++)
            {
                var band = 0.82f + 0.18f * MathF.Cos(2f * MathF.PI * 3f * x / width);
                var i = (y * width + x) * 4;
                var c = ToByte(core * band);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = c;
                rgba[i + 3] = ToByte(glow * band);
            }
        }
        return new TexturePixels(width, height, rgba);
    }

    /// <summary>
    /// Light wood grain around white (about 0.80–1.0), to multiply with a cell or frame colour. Growth
    /// rings wander along u with the noise, fine fibres run along u; tiles in both directions, so
    /// every cell can show a different patch of the same texture.
    /// </summary>
    public static TexturePixels WoodGrain(int size = 256, int seed = 11)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var warp = ValueNoise(u * 2, v * 3, 2, 3, seed) * 0.9f + ValueNoise(u * 6, v * 6, 6, 6, seed + 1) * 0.25f;
                var rings = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (v * 9f + warp));
                rings = MathF.Pow(rings, 3f);
                var fibres = ValueNoise(u * 4, v * 64, 4, 64, seed + 2);
                var tone = 1f - 0.075f * rings - 0.06f * fibres - 0.05f * ValueNoise(u * 2, v * 2, 2, 2, seed + 3);
                var i = (y * size + x) * 4;
                rgba[i] = ToByte(tone);
                rgba[i + 1] = ToByte(tone * 0.985f + 0.012f);
                rgba[i + 2] = ToByte(tone * 0.96f + 0.03f);
                rgba[i + 3] = 255;
            }
        }
        return new TexturePixels(size, size, rgba);
    }

    private static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float Lattice(int ix, int iy) => Hash(Mod(ix, periodX), Mod(iy, periodY), seed);
        var top = Lerp(Lattice(x0, y0), Lattice(x0 + 1, y0), sx);
        var bottom = Lerp(Lattice(x0, y0 + 1), Lattice(x0 + 1, y0 + 1), sx);
        return Lerp(top, bottom, sy);
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
