using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// The program every material draws with: one light per face (each face's vertices carry its own
/// normal), ambient plus a directional light, times the material and vertex colours.
/// Lighting is computed in world space: the normal matrix takes mirrored normals back into it.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    public const int PositionAttribute = 0;
    public const int NormalAttribute = 2;
    public const int ColorAttribute = 3;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 normalMatrix;
        uniform vec4 surfaceColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 shade;
        void main()
        {
            vec3 n = normalize(mat3(normalMatrix) * vertexNormal);
            vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            shade = vec4(surfaceColor.rgb * vertexColor.rgb * light, surfaceColor.a * vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    private readonly RL.Shader shader;
    private readonly int mvp, normalMatrix, surfaceColor, lightDirection, lightColor, ambientColor;

    public FlatShader()
    {
        shader = RL.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new WindowException("the graphics driver could not build the flat shader (OpenGL 3.3 is needed)");
        mvp = RL.Raylib.GetShaderLocation(shader, "mvp");
        normalMatrix = RL.Raylib.GetShaderLocation(shader, "normalMatrix");
        surfaceColor = RL.Raylib.GetShaderLocation(shader, "surfaceColor");
        lightDirection = RL.Raylib.GetShaderLocation(shader, "lightDirection");
        lightColor = RL.Raylib.GetShaderLocation(shader, "lightColor");
        ambientColor = RL.Raylib.GetShaderLocation(shader, "ambientColor");
    }

    public void Begin() => RL.Rlgl.EnableShader(shader.Id);

    public static void End() => RL.Rlgl.DisableShader();

    /// <summary>The light for the whole pass: direction it shines (world, unit), its colour and the ambient.</summary>
    public unsafe void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        RL.Rlgl.SetUniform(lightDirection, &direction, (int)RL.ShaderUniformDataType.Vec3, 1);
        RL.Rlgl.SetUniform(lightColor, &color, (int)RL.ShaderUniformDataType.Vec3, 1);
        RL.Rlgl.SetUniform(ambientColor, &ambient, (int)RL.ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>Per draw: the full transform of mirrored vertices to clip space, the normal matrix and the colour (all row-vector or plain values).</summary>
    public unsafe void SetDraw(in Matrix4x4 modelViewProjection, in Matrix4x4 normals, Vector4 color)
    {
        RL.Rlgl.SetUniformMatrix(mvp, WorldSpace.ToNative(modelViewProjection));
        RL.Rlgl.SetUniformMatrix(normalMatrix, WorldSpace.ToNative(normals));
        RL.Rlgl.SetUniform(surfaceColor, &color, (int)RL.ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => RL.Raylib.UnloadShader(shader);
}
