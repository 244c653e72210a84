using System.Numerics;
using Raylib_cs;
using TexturePixels = Tarnholm.Platform.Rendering.TexturePixels;
using static Raylib_cs.Raylib;
using PlatformColor = Tarnholm.Platform.Color;

namespace Tarnholm.Host.Shaders;

/// <summary>
/// The loaded beam shader. Its material carries the main texture in the albedo map and the noise in
/// the metalness map, whose sampler location is pointed at <c>noiseTexture</c>, so DrawMesh binds
/// both. Draw beams inside <c>BeginBlendMode(BlendMode.Additive)</c> with depth writes off.
/// </summary>
public sealed unsafe class BeamShaderProgram : IDisposable
{
    private readonly int mainScale, mainOffset, noiseScale, noiseOffset, tint, intensity;
    private bool unloaded;

    private BeamShaderProgram(Shader shader)
    {
        Shader = shader;
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(shader, BeamShaderSource.NoiseTexture);
        mainScale = GetShaderLocation(shader, BeamShaderSource.MainScale);
        mainOffset = GetShaderLocation(shader, BeamShaderSource.MainOffset);
        noiseScale = GetShaderLocation(shader, BeamShaderSource.NoiseScale);
        noiseOffset = GetShaderLocation(shader, BeamShaderSource.NoiseOffset);
        tint = GetShaderLocation(shader, BeamShaderSource.Tint);
        intensity = GetShaderLocation(shader, BeamShaderSource.Intensity);
    }

    public Shader Shader { get; }

    public static BeamShaderProgram Load()
    {
        var shader = LoadShaderFromMemory(BeamShaderSource.Vertex, BeamShaderSource.Fragment);
        if (!IsShaderValid(shader))
            throw new InvalidOperationException("the beam shader failed to compile or link");
        return new BeamShaderProgram(shader);
    }

    /// <summary>A material with both beam textures; free it with <see cref="ShaderMaterials.Release"/>.</summary>
    public Material CreateMaterial(Texture2D main, Texture2D noise)
    {
        var material = LoadMaterialDefault();
        material.Shader = Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = main;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = noise;
        return material;
    }

    /// <summary>
    /// Texture scales (repeats over the beam: x along its length, y across) and offsets (scroll them
    /// with time), the beam colour and a brightness factor.
    /// </summary>
    public void SetParameters(Vector2 mainScaleValue, Vector2 mainOffsetValue, Vector2 noiseScaleValue, Vector2 noiseOffsetValue,
        PlatformColor tintValue, float intensityValue)
    {
        SetShaderValue(Shader, mainScale, mainScaleValue, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, mainOffset, mainOffsetValue, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, noiseScale, noiseScaleValue, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, noiseOffset, noiseOffsetValue, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, tint, new Vector4(tintValue.R, tintValue.G, tintValue.B, tintValue.A), ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, intensity, intensityValue, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (unloaded)
            return;
        unloaded = true;
        UnloadShader(Shader);
    }
}

/// <summary>Raylib glue for materials and generated textures.</summary>
public static unsafe class ShaderMaterials
{
    /// <summary>Frees a material's map array only, leaving its shader and textures to their owners.</summary>
    public static void Release(ref Material material)
    {
        if (material.Maps != null)
            MemFree(material.Maps);
        material.Maps = null;
    }

    /// <summary>Uploads generated pixels as a repeating, bilinear-filtered texture (with mipmaps when asked).</summary>
    public static Texture2D Upload(TexturePixels pixels, bool mipmaps = false)
    {
        Texture2D texture;
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }
        if (mipmaps)
            GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
