using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Rendering;

/// <summary>Material values the host's lit shader understands.</summary>
public struct Material
{
    public Color Color;
    public float Specular;
    public float Shininess;
    public Color Emission;

    /// <summary>A named surface of the host's palette (ivory, ebony, wood); empty draws <see cref="Color"/> plainly lit.</summary>
    public string Style;

    public Material(Color color, float specular = 0.35f, float shininess = 24f)
    {
        Color = color;
        Specular = specular;
        Shininess = shininess;
        Emission = Color.Clear;
        Style = "";
    }

    public static Material Styled(string style, Color color) => new(color) { Style = style };
}

/// <summary>Draws a named mesh of the host's library with this object's world matrix.</summary>
public sealed class MeshRenderer : Component
{
    public string Mesh { get; set; } = "";
    public Material Material = new(Color.White);
    public bool CastsShadow { get; set; } = true;

    /// <summary>Multiplies the material colour (highlights, flashes); alpha below 1 draws it blended.</summary>
    public Color Tint { get; set; } = Color.White;
}

/// <summary>A textured strip between two world points (laser beams).</summary>
public sealed class LineRenderer : Component
{
    public Vector3 StartPoint { get; set; }
    public Vector3 EndPoint { get; set; }
    public float Width { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.White;
    public string Texture { get; set; } = "";
    public string NoiseTexture { get; set; } = "";
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public Vector2 NoiseScale { get; set; } = Vector2.One;
    public Vector2 NoiseOffset { get; set; }
}

/// <summary>The scene's directional light and ambient colour.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.32f, 0.34f, 0.4f);

    protected override void Awake() => World.Register(this);
    protected override void OnDestroy() => World.Unregister(this);

    /// <summary>The direction the light travels (the object's forward axis).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);
}

/// <summary>A camera-facing bar above an object (health bars), drawn in world space.</summary>
public sealed class WorldBar : Component
{
    public float Fill { get; set; } = 1f;
    public Vector2 Size { get; set; } = new(1.4f, 0.18f);
    public Color FillColor { get; set; } = new(0.3f, 0.85f, 0.35f);
    public Color BackColor { get; set; } = new(0.05f, 0.05f, 0.05f, 0.75f);
    public float Alpha { get; set; } = 1f;
}

/// <summary>Text floating at a world position (money pop-ups), drawn facing the screen.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height in reference pixels (1080-line screen).</summary>
    public float Size { get; set; } = 40f;

    public Color Outline { get; set; } = new(0, 0, 0, 0.7f);
}
