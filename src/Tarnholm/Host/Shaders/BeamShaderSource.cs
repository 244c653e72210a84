namespace Tarnholm.Host.Shaders;

/// <summary>
/// GLSL 330 source of the unlit beam shader: a main texture and a noise texture, each with its own
/// scale and scrolling offset, multiplied by a tint. Meant for additive blending, so black is
/// transparent. The noise sampler is bound through the material's second map
/// (see <see cref="BeamShaderProgram"/>); <c>texture0</c> is the main texture.
/// </summary>
public static class BeamShaderSource
{
    public const string MainTexture = "texture0";
    public const string NoiseTexture = "noiseTexture";
    public const string MainScale = "mainScale";
    public const string MainOffset = "mainOffset";
    public const string NoiseScale = "noiseScale";
    public const string NoiseOffset = "noiseOffset";
    public const string Tint = "tint";
    public const string Intensity = "intensity";

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;

        uniform mat4 mvp;

        out vec2 fragTexCoord;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform sampler2D noiseTexture;
        uniform vec2 mainScale;
        uniform vec2 mainOffset;
        uniform vec2 noiseScale;
        uniform vec2 noiseOffset;
        uniform vec4 tint;
        uniform float intensity;

        out vec4 finalColor;

        void main()
        {
            vec4 core = texture(texture0, fragTexCoord * mainScale + mainOffset);
            float noise = texture(noiseTexture, fragTexCoord * noiseScale + noiseOffset).r;
            // The noise both flickers the brightness and eats into the beam's edges.
            float body = core.a * smoothstep(0.15, 0.75, noise + core.r * 0.6);
            vec3 color = mix(tint.rgb, vec3(1.0), core.r * core.r * 0.8) * body * intensity;
            finalColor = vec4(color, body * tint.a);
        }
        """;
}
