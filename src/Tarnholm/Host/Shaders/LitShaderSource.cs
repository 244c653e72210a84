namespace Tarnholm.Host.Shaders;

/// <summary>
/// GLSL 330 source of the lit shader used for pieces and the board: one directional light,
/// a sky/ground hemisphere ambient, Blinn-Phong specular with per-material strength, tint and
/// exponent, and an optional rim light. Colours arrive as display (sRGB) values; lighting is done in
/// linear space and converted back, which keeps the falloff on round pieces soft instead of muddy.
/// Raylib binds <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>, <c>colDiffuse</c> and <c>texture0</c> itself.
/// </summary>
public static class LitShaderSource
{
    /// <summary>
    /// The names must match the GLSL uniforms letter for letter. A name the linked program does not
    /// use gets location -1, and setting a value there does nothing, which lets LitShaderProgram
    /// look up the shadow names on the plain programs too.
    /// </summary>
    public const string ViewPos = "viewPos";
    public const string LightDirection = "lightDir";
    /// <summary>
    /// LitShaderProgram squares this colour before upload (0.5 becomes 0.25), so the shaders must
    /// not square it again.
    /// </summary>
    public const string LightColor = "lightColor";
    public const string SkyColor = "skyColor";
    public const string GroundColor = "groundColor";
    public const string Shininess = "shininess";
    public const string SpecularStrength = "specularStrength";
    public const string SpecularColor = "specularColor";
    public const string RimColor = "rimColor";
    public const string RimPower = "rimPower";
    public const string Exposure = "exposure";
    /// <summary>
    /// Raylib fills this from the material's albedo colour, which Apply sets. It arrives as a
    /// display value, so the fragment shaders square it together with the texel.
    /// </summary>
    public const string ColDiffuse = "colDiffuse";
    /// <summary>
    /// Scale in xy, offset in zw: scale 0.25 with offset (0.5, 0) sends corner (1, 1) to (0.75,
    /// 0.25). LitShaderProgram sets (1, 1, 0, 0) on creation, because a uniform starts at zero and
    /// every lookup would then hit the same point.
    /// </summary>
    public const string UvTransform = "uvTransform";
    public const string LightViewProjection = "lightVP";
    public const string ShadowStatic = "shadowStatic";
    public const string ShadowMoving = "shadowMoving";
    /// <summary>
    /// At 0 the light factor 1 - strength * (1 - Lit) is 1 whatever the maps hold, so SetShadows
    /// writes only this uniform to turn shadows off.
    /// </summary>
    public const string ShadowStrength = "shadowStrength";
    public const string ShadowTexel = "shadowTexel";

    /// <summary>
    /// The normal goes in with w = 0 so that no translation reaches it. The position is passed on
    /// in world space because the view direction and the shadow lookup both need it there. Texture
    /// coordinates stay untransformed, as Fragment applies uvTransform itself.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage of instanced draws: each copy brings the three matrices DrawMesh would set as uniforms (see
    /// <see cref="InstancedDraws"/>), and uses them as <see cref="Vertex"/> does, so a copy lands on the same pixels.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceMvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat4 instanceNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(instanceModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(instanceNormal * vec4(vertexNormal, 0.0)));
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;        // the way the light travels, towards the scene
        uniform vec3 lightColor;      // linear, like every colour uniform but colDiffuse
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float shininess;
        uniform float specularStrength;
        uniform vec3 specularColor;
        uniform vec3 rimColor;        // linear; black turns the rim off
        uniform float rimPower;
        uniform float exposure;
        uniform vec4 uvTransform;     // xy scale, zw offset of the texture lookup
        out vec4 finalColor;

        """ + LightingFunction + ToneMapFunction + ShadeFunction + """
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec3 albedo = texel.rgb * colDiffuse.rgb;
            albedo *= albedo;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 l = normalize(-lightDir);
            float sun = 1.0;
            finalColor = vec4(Shade(albedo, LightAt(n, v, l), sun), texel.a * colDiffuse.a);
        }
        """;

    /// <summary>
    /// The same shader with shadow maps (High quality): the direct light is dimmed where the board's or the pieces'
    /// depth seen from the light lies in front. Kept apart so the other levels never pay for compiling or running it.
    /// </summary>
    public static readonly string FragmentShadowed = Fragment
        .Replace("out vec4 finalColor;\n", ShadowDeclarations + "out vec4 finalColor;\n\n" + ShadowFunction, StringComparison.Ordinal)
        .Replace(Sunlit, "float sun = 1.0 - shadowStrength * (1.0 - Lit(fragPosition, n, l));", StringComparison.Ordinal);

    /// <summary>
    /// The fragment stages for surfaces without a texture (the pieces, their weapons and rings): raylib's default
    /// texture is one white texel, so leaving its lookup out gives the same colour for less work at every pixel.
    /// </summary>
    public static readonly string FragmentUntextured = Fragment.Replace(TextureLookup, WhiteTexel, StringComparison.Ordinal);

    public static readonly string FragmentShadowedUntextured = FragmentShadowed.Replace(TextureLookup, WhiteTexel, StringComparison.Ordinal);

    private const string TextureLookup = "vec4 texel = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);";
    private const string WhiteTexel = "vec4 texel = vec4(1.0);";

    // The share of the sun's light a point gets; the shadowed programs put the shadow maps' answer here.
    private const string Sunlit = "float sun = 1.0;";

    /// <summary>
    /// The light at a surface point (its normal, the way to the eye, the way to the sun), in its four linear parts:
    /// a sky/ground hemisphere ambient, the sun before any shadow, a Blinn-Phong highlight and the rim. The pieces
    /// work it out at every pixel, the board's tiles at their corners.
    /// </summary>
    private const string LightingFunction = LightingParts + """
        Lighting LightAt(vec3 n, vec3 v, vec3 l)
        {
            float ndl = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            // Normalised so a tight highlight is as bright as a broad one is wide.
            float norm = (shininess + 8.0) / 25.0;
            float spec = pow(max(dot(n, h), 0.0), shininess) * norm * specularStrength * step(0.0, dot(n, l));
            float facing = 1.0 - max(dot(n, v), 0.0);
            float f2 = facing * facing;
            float fresnel = 0.25 + 0.75 * f2 * f2 * facing;
            Lighting light;
            light.ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            light.direct = lightColor * ndl;
            light.specular = specularColor * lightColor * spec * (0.6 + 0.4 * fresnel);
            light.rim = rimColor * pow(facing, max(rimPower, 0.5)) * (0.35 + 0.65 * (n.y * 0.5 + 0.5));
            return light;
        }

        """;

    private const string LightingParts = """
        struct Lighting
        {
            vec3 ambient;   // from the sky and the ground
            vec3 direct;    // from the sun, before any shadow
            vec3 specular;  // the highlight, which a shadow puts out with the sun
            vec3 rim;
        };

        """;

    /// <summary>
    /// A surface's colour from its albedo (linear), its light and the share of the sun that reaches it, through the
    /// exposure and the tone map back to display values.
    /// </summary>
    private const string ShadeFunction = """
        vec3 Shade(vec3 albedo, Lighting light, float sun)
        {
            vec3 color = albedo * (light.ambient + light.direct * sun) + light.specular * step(0.0001, sun) + light.rim;
            return ToneMap(color * exposure);
        }

        """;

    /// <summary>A linear colour after exposure back to display values, through the tone map.</summary>
    private const string ToneMapFunction = """
        vec3 ToneMap(vec3 color)
        {
            // Gentle shoulder so highlights roll off instead of clipping to flat white.
            color = color / (1.0 + 0.18 * color);
            return sqrt(color);
        }

        """;

    /// <summary>
    /// The board's tiles: the same lighting worked out at the corners instead of at every pixel (the tops are flat
    /// and the light is far away, so only the faint highlight is interpolated), with the texture lookup moved there
    /// too. A software rasteriser spends most of a frame shading the board's pixels; this shades them for a fraction.
    /// </summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float shininess;
        uniform float specularStrength;
        uniform vec3 specularColor;
        uniform vec3 rimColor;
        uniform float rimPower;
        uniform vec4 uvTransform;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragAmbient;
        out vec3 fragDirect;
        out vec3 fragSpecular;
        out vec3 fragRim;

        """ + LightingFunction + """
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            Lighting light = LightAt(n, normalize(viewPos - world), normalize(-lightDir));
            fragPosition = world;
            fragNormal = n;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragAmbient = light.ambient;
            fragDirect = light.direct;
            fragSpecular = light.specular;
            fragRim = light.rim;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragAmbient;
        in vec3 fragDirect;
        in vec3 fragSpecular;
        in vec3 fragRim;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float exposure;
        out vec4 finalColor;

        """ + LightingParts + ToneMapFunction + ShadeFunction + """
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 albedo = texel.rgb * colDiffuse.rgb;
            albedo *= albedo;
            float sun = 1.0;
            finalColor = vec4(Shade(albedo, Lighting(fragAmbient, fragDirect, fragSpecular, fragRim), sun), texel.a * colDiffuse.a);
        }
        """;

    /// <summary>
    /// Pieces, their weapons and rings below High: instanced copies (their matrices as in <see cref="InstancedVertex"/>)
    /// of untextured surfaces, lit at their corners with the same lighting. A piece's faces are a few pixels across at
    /// the battle camera, so the light interpolated between corners shows no seams. Without shadow maps the sun
    /// reaches every corner and the albedo is the material's one colour, so the whole linear colour is interpolated
    /// as one value: a software rasteriser sets up one varying per triangle instead of four, and each pixel is left
    /// with the tone map alone.
    /// </summary>
    public const string InstancedVertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceMvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat4 instanceNormal;

        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float shininess;
        uniform float specularStrength;
        uniform vec3 specularColor;
        uniform vec3 rimColor;
        uniform float rimPower;
        uniform float exposure;

        out vec3 fragExposed;

        """ + LightingFunction + """
        void main()
        {
            vec3 world = vec3(instanceModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(instanceNormal * vec4(vertexNormal, 0.0)));
            Lighting light = LightAt(n, normalize(viewPos - world), normalize(-lightDir));
            vec3 albedo = colDiffuse.rgb * colDiffuse.rgb;
            fragExposed = (albedo * (light.ambient + light.direct) + light.specular + light.rim) * exposure;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertexLitFragment = """
        #version 330
        in vec3 fragExposed;

        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """ + ToneMapFunction + """
        void main()
        {
            finalColor = vec4(ToneMap(fragExposed), colDiffuse.a);
        }
        """;

    /// <summary>The tiles with shadow maps: only the shadow lookup is left at every pixel.</summary>
    public static readonly string VertexLitFragmentShadowed = VertexLitFragment
        .Replace("uniform float exposure;\n", "uniform float exposure;\nuniform vec3 lightDir;\n" + ShadowDeclarations, StringComparison.Ordinal)
        .Replace("out vec4 finalColor;\n", "out vec4 finalColor;\n\n" + ShadowFunction, StringComparison.Ordinal)
        .Replace(Sunlit, "float sun = 1.0 - shadowStrength * (1.0 - Lit(fragPosition, normalize(fragNormal), normalize(-lightDir)));", StringComparison.Ordinal);

    /// <summary>
    /// The blank last line gives the text its closing newline. Without it, the output declaration
    /// that follows would join the trailing comment and vanish from the shader.
    /// </summary>
    private const string ShadowDeclarations = """
        uniform mat4 lightVP;         // world to the light's clip space, for the shadow maps
        uniform sampler2D shadowStatic; // depth seen from the light: the board, drawn once
        uniform sampler2D shadowMoving; // the pieces, redrawn a few times a second
        uniform float shadowStrength; // 0 turns the shadow maps off (blob shadows are drawn instead)
        uniform float shadowTexel;    // one texel of the maps, in map coordinates

        """;

    /// <summary>
    /// Dividing by w and mapping -1..1 to 0..1 gives map coordinates and depth; points off the
    /// map's sides or beyond its far end count as fully lit. The bias keeps a surface from
    /// shadowing itself and grows as light grazes it: 0.0008 head-on, 0.00175 at a dot product of
    /// 0.5, 0.0035 at 0. Taps sit 0.75 texel from the centre on each axis. Each takes the nearer
    /// depth of the two maps, so a point behind both board and piece is darkened once, and adds
    /// 0.25 when unblocked. Both n and l must be unit length.
    /// </summary>
    private const string ShadowFunction = """
        // How much of the light reaches this point, 0..1, from four taps of each map (a soft edge on a budget).
        float Lit(vec3 world, vec3 n, vec3 l)
        {
            vec4 ls = lightVP * vec4(world, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0035 * (1.0 - dot(n, l)), 0.0008);
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 o = (vec2(i & 1, i >> 1) - 0.5) * shadowTexel * 1.5;
                float d = min(texture(shadowStatic, p.xy + o).r, texture(shadowMoving, p.xy + o).r);
                lit += p.z - bias > d ? 0.0 : 0.25;
            }
            return lit;
        }

        """;
}
