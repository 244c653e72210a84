using System.Numerics;
using Raylib_cs;
using Tarnholm.Game;
using static Raylib_cs.Raylib;
using PlatformColor = Tarnholm.Platform.Color;

namespace Tarnholm.Host.Shaders;

/// <summary>
/// The loaded lit shader with its uniform locations. Pieces and board share one program; before each
/// draw the caller puts a <see cref="SurfaceLook"/> on the material with <see cref="Apply"/>.
/// Needs a window; load once, dispose at shutdown.
/// </summary>
public sealed unsafe class LitShaderProgram : IDisposable
{
    private readonly int viewPos, lightDir, lightColor, sky, ground, shininess, specularStrength, specularColor, rimColor, rimPower, exposure, uvTransform;
    private readonly int lightVP, shadowStatic, shadowMoving, shadowStrength, shadowTexel;

    // Texture units the shadow maps sit on, well above the ones materials use.
    private const int StaticUnit = 10;
    private const int MovingUnit = 11;
    private bool unloaded;

    private LitShaderProgram(Shader shader)
    {
        Shader = shader;
        viewPos = GetShaderLocation(shader, LitShaderSource.ViewPos);
        lightDir = GetShaderLocation(shader, LitShaderSource.LightDirection);
        lightColor = GetShaderLocation(shader, LitShaderSource.LightColor);
        sky = GetShaderLocation(shader, LitShaderSource.SkyColor);
        ground = GetShaderLocation(shader, LitShaderSource.GroundColor);
        shininess = GetShaderLocation(shader, LitShaderSource.Shininess);
        specularStrength = GetShaderLocation(shader, LitShaderSource.SpecularStrength);
        specularColor = GetShaderLocation(shader, LitShaderSource.SpecularColor);
        rimColor = GetShaderLocation(shader, LitShaderSource.RimColor);
        rimPower = GetShaderLocation(shader, LitShaderSource.RimPower);
        exposure = GetShaderLocation(shader, LitShaderSource.Exposure);
        uvTransform = GetShaderLocation(shader, LitShaderSource.UvTransform);
        lightVP = GetShaderLocation(shader, LitShaderSource.LightViewProjection);
        shadowStatic = GetShaderLocation(shader, LitShaderSource.ShadowStatic);
        shadowMoving = GetShaderLocation(shader, LitShaderSource.ShadowMoving);
        shadowStrength = GetShaderLocation(shader, LitShaderSource.ShadowStrength);
        shadowTexel = GetShaderLocation(shader, LitShaderSource.ShadowTexel);
        SetUvTransform(Vector2.One, Vector2.Zero);
        SetShadows(null, 0f);
    }

    public Shader Shader { get; }

    /// <summary>Loads the plain program, or with <paramref name="shadowed"/> the one that samples the shadow maps.</summary>
    public static LitShaderProgram Load(bool shadowed = false) =>
        Load(LitShaderSource.Vertex, shadowed ? LitShaderSource.FragmentShadowed : LitShaderSource.Fragment);

    /// <summary>
    /// The same program for instanced draws (many copies of one mesh in one look) of untextured surfaces, plain or
    /// shadowed; its material must keep raylib's default white texture.
    /// </summary>
    public static LitShaderProgram LoadInstanced(bool shadowed = false) =>
        Load(LitShaderSource.InstancedVertex, shadowed ? LitShaderSource.FragmentShadowedUntextured : LitShaderSource.FragmentUntextured);

    /// <summary>Instanced untextured surfaces lit at their corners, without shadow maps (the pieces below High).</summary>
    public static LitShaderProgram LoadInstancedVertexLit() =>
        Load(LitShaderSource.InstancedVertexLitVertex, LitShaderSource.InstancedVertexLitFragment);

    /// <summary>The program that lights at the corners (the board's tiles), plain or sampling the shadow maps.</summary>
    public static LitShaderProgram LoadVertexLit(bool shadowed = false) =>
        Load(LitShaderSource.VertexLitVertex, shadowed ? LitShaderSource.VertexLitFragmentShadowed : LitShaderSource.VertexLitFragment);

    private static LitShaderProgram Load(string vertex, string fragment)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader))
            throw new InvalidOperationException("the lit shader failed to compile or link");
        return new LitShaderProgram(shader);
    }

    /// <summary>A material drawing with this shader. Free it with <see cref="ShaderMaterials.Release"/>, not UnloadMaterial, which would unload the shared shader.</summary>
    public Material CreateMaterial()
    {
        var material = LoadMaterialDefault();
        material.Shader = Shader;
        return material;
    }

    public void SetLighting(SceneLighting lighting)
    {
        SetShaderValue(Shader, lightDir, Vector3.Normalize(lighting.LightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColor, ColorConversion.LinearRgb(lighting.LightColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sky, ColorConversion.LinearRgb(lighting.Sky), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ground, ColorConversion.LinearRgb(lighting.Ground), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, exposure, lighting.Exposure, ShaderUniformDataType.Float);
    }

    /// <summary>The camera position, for the highlights and the rim. Set it every frame the camera moves.</summary>
    public void SetViewPosition(Vector3 position) =>
        SetShaderValue(Shader, viewPos, position, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Puts a surface on the material (its colour) and on the shader (highlight and rim) for the next
    /// draws. The material's albedo texture, if any, is multiplied in; set it with the material's map.
    /// </summary>
    public void Apply(ref Material material, SurfaceLook look)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRaylib(look.Albedo);
        SetShaderValue(Shader, shininess, look.Shininess, ShaderUniformDataType.Float);
        SetShaderValue(Shader, specularStrength, look.SpecularStrength, ShaderUniformDataType.Float);
        SetShaderValue(Shader, specularColor, ColorConversion.LinearRgb(look.Specular), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, rimColor, ColorConversion.LinearRgb(look.Rim), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, rimPower, look.RimPower, ShaderUniformDataType.Float);
    }

    /// <summary>Scales and shifts the texture lookup of the next draws, so tiles sharing one texture each show a different patch.</summary>
    public void SetUvTransform(Vector2 scale, Vector2 offset) =>
        SetShaderValue(Shader, uvTransform, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);

    /// <summary>Samples the given shadow maps in the next draws, at this strength; null turns them off.</summary>
    public void SetShadows(ShadowMaps? maps, float strength)
    {
        if (maps is null || strength <= 0f)
        {
            SetShaderValue(Shader, shadowStrength, 0f, ShaderUniformDataType.Float);
            return;
        }
        SetShaderValue(Shader, shadowStrength, strength, ShaderUniformDataType.Float);
        SetShaderValue(Shader, shadowTexel, 1f / maps.Size, ShaderUniformDataType.Float);
        SetShaderValueMatrix(Shader, lightVP, maps.LightViewProjection);
        Rlgl.ActiveTextureSlot(StaticUnit);
        Rlgl.EnableTexture(maps.StaticDepth);
        SetShaderValue(Shader, shadowStatic, StaticUnit, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(MovingUnit);
        Rlgl.EnableTexture(maps.MovingDepth);
        SetShaderValue(Shader, shadowMoving, MovingUnit, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (unloaded)
            return;
        unloaded = true;
        UnloadShader(Shader);
    }
}
