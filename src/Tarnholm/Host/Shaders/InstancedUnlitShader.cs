using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host.Shaders;

/// <summary>
/// An unlit program for instanced draws: the material's texture times its colour, as raylib's default program
/// draws a mesh without vertex colours, with each copy's matrices from <see cref="Host.InstancedDraws"/>. The blob shadows
/// under the pieces and the pieces' depth seen from the light are drawn with it.
/// </summary>
public sealed unsafe class InstancedUnlitShader : IDisposable
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 4) in mat4 instanceMvp;

        out vec2 fragTexCoord;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    private bool unloaded;

    private InstancedUnlitShader(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    public static InstancedUnlitShader Load()
    {
        var shader = LoadShaderFromMemory(Vertex, Fragment);
        if (!IsShaderValid(shader))
            throw new InvalidOperationException("the instanced unlit shader failed to compile or link");
        return new InstancedUnlitShader(shader);
    }

    /// <summary>A material drawing with this program; free it with <see cref="ShaderMaterials.Release"/>.</summary>
    public Material CreateMaterial()
    {
        var material = LoadMaterialDefault();
        material.Shader = Shader;
        return material;
    }

    public void Dispose()
    {
        if (unloaded) return;
        unloaded = true;
        UnloadShader(Shader);
    }
}
