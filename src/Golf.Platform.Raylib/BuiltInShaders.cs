namespace Golf.Platform.Raylib;

/// <summary>
/// The programs every window has without the content folder: the flat-lit one materials draw with
/// by default (one light per face from the face normal, ambient plus a directional light, times the
/// material and vertex colours; lighting in world space, the normal matrix taking mirrored normals
/// back into it), and the plain copy that full-screen passes use without a material.
/// </summary>
internal static class BuiltInShaders
{
    public const string FlatVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec3 vertexFaceNormal;
        uniform mat4 mvp;
        uniform mat4 normalMatrix;
        uniform vec4 _Color;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 shade;
        void main()
        {
            vec3 n = normalize(mat3(normalMatrix) * vertexFaceNormal);
            vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            shade = vec4(_Color.rgb * vertexColor.rgb * light, _Color.a * vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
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
}
