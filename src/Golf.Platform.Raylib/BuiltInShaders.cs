namespace Golf.Platform.Raylib;

/// <summary>
/// The programs every window has without the content folder: the lit one materials draw with by
/// default, the plain copy that full-screen passes use without a material, the depth-only one the
/// shadow map is drawn with and the sky behind everything. Lighting is in world space (the normal
/// matrix takes mirrored normals back into it) and per pixel, from <see cref="Lighting"/>, which a
/// content shader takes in with the line <c>#include "Lighting"</c>.
/// </summary>
internal static partial class BuiltInShaders
{
    /// <summary>The name a content shader includes the lighting functions by.</summary>
    public const string LightingInclude = "Lighting";

    /// <summary>
    /// Fragment-side lighting: an ambient blending from the ground's colour (faces looking down) to
    /// the sky's (faces looking up), the directional light by how squarely a face meets it, held
    /// back where the shadow map says something nearer the light covers the point (four samples
    /// averaged, so the edge is soft), a highlight for glossy surfaces, and the fog toward the
    /// horizon colour with distance from the camera.
    /// </summary>
    public const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 groundAmbientColor;
        uniform vec3 cameraPosition;
        uniform sampler2D shadowMap;
        uniform mat4 lightMatrix;
        // x: 1 with a shadow map, else 0; y: one texel of it; z: depth bias; w: normal offset.
        uniform vec4 shadowParams;
        uniform vec3 fogColor;
        // x: start, y: end, z: most fog (0: none).
        uniform vec3 fogParams;

        float lightReaching(vec3 worldPosition, vec3 normal)
        {
            if (shadowParams.x <= 0.0) return 1.0;
            vec4 p = lightMatrix * vec4(worldPosition + normal * shadowParams.w, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.y <= 0.0 || c.x >= 1.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            // Four samples a texel apart: a soft edge for a quarter of the work of nine, which a
            // software driver notices over a whole picture.
            float d = c.z - shadowParams.z, h = shadowParams.y * 0.75;
            float lit = (d <= texture(shadowMap, c.xy + vec2(-h, -h)).r ? 1.0 : 0.0)
                + (d <= texture(shadowMap, c.xy + vec2(h, -h)).r ? 1.0 : 0.0)
                + (d <= texture(shadowMap, c.xy + vec2(-h, h)).r ? 1.0 : 0.0)
                + (d <= texture(shadowMap, c.xy + vec2(h, h)).r ? 1.0 : 0.0);
            return lit * 0.25;
        }

        vec3 litColor(vec3 albedo, vec3 normal, vec3 worldPosition, float gloss)
        {
            vec3 n = normalize(normal);
            vec3 toLight = -lightDirection;
            float facing = dot(n, toLight);
            vec3 ambient = mix(groundAmbientColor, ambientColor, n.y * 0.5 + 0.5);
            float reach = facing > 0.0 ? lightReaching(worldPosition, n) : 0.0;
            vec3 colour = albedo * (ambient + lightColor * max(facing, 0.0) * reach);
            if (gloss > 0.0 && facing > 0.0)
            {
                vec3 toEye = normalize(cameraPosition - worldPosition);
                float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 8.0 + 120.0 * gloss);
                colour += lightColor * highlight * gloss * reach;
            }
            return colour;
        }

        vec3 fogged(vec3 colour, vec3 worldPosition)
        {
            if (fogParams.z <= 0.0) return colour;
            float d = distance(worldPosition, cameraPosition);
            float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            return mix(colour, fogColor, f);
        }
        """;

    public const string FlatVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 normalMatrix;
        uniform vec4 _MainTex_ST;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec4 st = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
            uv = vertexTexCoord * st.xy + st.zw;
            tint = vertexColor;
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(normalMatrix) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform float _Glossiness;
        out vec4 finalColor;
        #include "Lighting"
        void main()
        {
            vec4 albedo = _Color * tint * texture(_MainTex, uv);
            finalColor = vec4(fogged(litColor(albedo.rgb, worldNormal, worldPosition, _Glossiness), worldPosition), albedo.a);
        }
        """;

    /// <summary>Only depth: what the light sees first, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The sky over a full-screen quad: each corner's view ray from the inverse of the camera's
    /// view and projection ("mvp" places the quad, "matModel" is that inverse), the colour by how
    /// far the ray looks up; below the horizon, the far ground as the fog leaves it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 cameraPosition;
        out vec3 ray;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 far = matModel * vec4(clip.xy, 1.0, 1.0);
            ray = far.xyz / far.w - cameraPosition;
            gl_Position = vec4(clip.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec4 _ZenithColor;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        uniform float _FogMax;
        out vec4 finalColor;
        void main()
        {
            float up = normalize(ray).y;
            vec3 below = mix(_GroundColor.rgb, _HorizonColor.rgb, _FogMax);
            vec3 above = mix(_HorizonColor.rgb, _ZenithColor.rgb, sqrt(clamp(up / 0.6, 0.0, 1.0)));
            // A pixel's width of blend at the horizon, so the line is not jagged.
            finalColor = vec4(mix(below, above, smoothstep(-0.002, 0.002, up)), 1.0);
        }
        """;

    public const string BlitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlitFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, uv);
        }
        """;

    public static readonly Shader BlitShader = Shader.FromSource("Blit", BlitVertex, BlitFragment);

    public static readonly Shader DepthShader = Shader.FromSource("Shadow Depth", DepthVertex, DepthFragment);

    public static readonly Shader SkyShader = Shader.FromSource("Sky", SkyVertex, SkyFragment);

    /// <summary>The source with each <c>#include "Lighting"</c> line replaced by the lighting functions.</summary>
    public static string ExpandIncludes(string source) =>
        source.Contains("#include", StringComparison.Ordinal)
            ? IncludeLine().Replace(source, m => m.Groups["name"].Value == LightingInclude ? Lighting : m.Value)
            : source;

    [System.Text.RegularExpressions.GeneratedRegex(@"^[ \t]*#include[ \t]+""(?<name>[^""]+)""[ \t]*$", System.Text.RegularExpressions.RegexOptions.Multiline)]
    private static partial System.Text.RegularExpressions.Regex IncludeLine();
}
