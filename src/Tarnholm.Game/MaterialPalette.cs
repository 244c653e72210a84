using System.Numerics;
using Tarnholm.Platform;

namespace Tarnholm.Game;

/// <summary>How a surface answers the lit shader: its colour, the tint, size and strength of its highlight, and its rim glow.</summary>
public readonly record struct SurfaceLook(
    Color Albedo, Color Specular, float Shininess, float SpecularStrength, Color Rim, float RimPower);

/// <summary>The key light and the sky/ground ambient the whole battle is lit by.</summary>
public readonly record struct SceneLighting(
    Vector3 LightDirection, Color LightColor, Color Sky, Color Ground, float Exposure);

/// <summary>The battle's colours in one place, as display (sRGB) values.</summary>
public static class MaterialPalette
{
    /// <summary>Warm ivory with a soft sheen.</summary>
    public static readonly SurfaceLook WhitePiece = new(
        Color.FromHex("#F2E4C4"), Color.FromHex("#FFF4E0"), 38f, 0.45f, Color.FromHex("#40362A"), 3.0f);

    /// <summary>Ebony: dark but not black, with a cool tight highlight and a blue rim so its shape reads under the light.</summary>
    public static readonly SurfaceLook BlackPiece = new(
        Color.FromHex("#2E2A2E"), Color.FromHex("#BFD0EE"), 70f, 0.85f, Color.FromHex("#3C4A66"), 2.6f);

    /// <summary>Pale birch.</summary>
    public static readonly SurfaceLook LightCell = new(
        Color.FromHex("#E4CFA6"), Color.FromHex("#FFF2D8"), 24f, 0.12f, Color.Black, 4f);

    /// <summary>Walnut.</summary>
    public static readonly SurfaceLook DarkCell = new(
        Color.FromHex("#7E5434"), Color.FromHex("#FFE2C0"), 24f, 0.12f, Color.Black, 4f);

    /// <summary>Dark stained oak for the frame, a little glossier than the cells.</summary>
    public static readonly SurfaceLook Frame = new(
        Color.FromHex("#3E2618"), Color.FromHex("#FFD9B0"), 40f, 0.30f, Color.Black, 4f);

    /// <summary>Late-afternoon sun from the front left, a blue sky fill and warm bounce from below.</summary>
    public static readonly SceneLighting Battle = new(
        Vector3.Normalize(new Vector3(0.45f, -1.0f, -0.55f)), Color.FromHex("#FFF1DC"),
        Color.FromHex("#8C95A6"), Color.FromHex("#5E4A36"), 1.05f);

    /// <summary>Background behind the board: top and bottom of the vertical gradient.</summary>
    public static readonly Color BackgroundTop = Color.FromHex("#1C2433");
    public static readonly Color BackgroundBottom = Color.FromHex("#0B0E14");

    /// <summary>Alpha of the blob shadow under a piece at its darkest.</summary>
    public const float ShadowStrength = 0.85f;

    /// <summary>How much of the direct light a shadow-map shadow takes away (High quality).</summary>
    public const float MapShadowStrength = 0.75f;

    /// <summary>World radius of the blob shadow: wider than a foot (about 0.75) so the soft edge shows round it.</summary>
    public const float ShadowRadius = 1.0f;

    /// <summary>Laser tints per side.</summary>
    public static readonly Color WhiteLaser = Color.FromHex("#FFC861");
    public static readonly Color BlackLaser = Color.FromHex("#B05CFF");
}
