/*
 * Wraps a compiled shader so that drawing code can set it up by uniform name without looking names
 * up on each draw. The constructor builds the shader and stores each uniform's location, with a
 * negative one marking a name the shader lacks. A draw calls Begin first, since the setters write
 * to whichever program is enabled, then SetLighting where the shader uses it, then SetDraw, then
 * draws the mesh and calls End. ProgramCache creates and disposes the instances.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// One <see cref="Shader"/> compiled for the GPU, with the locations of the uniforms the backend
/// sets (matrices, light, shadow and fog) and of the shader's properties, which each draw takes from
/// its material (or the global values) by name. Textures go to units 1 and up; unit 0 stays
/// raylib's, and the shadow map has a unit of its own.
/// </summary>
internal sealed class GpuProgram : IDisposable
{
    private readonly RL.Shader shader;
    /// <summary>The texture unit of the shadow map, above any a material's textures take.</summary>
    private const int ShadowUnit = 12;
    /// <summary>
    /// A negative location means the compiled shader has no such active uniform, so the setters
    /// skip it; this lets the flat, blit, depth and sky shaders share one class.
    /// </summary>
    private readonly int mvp, model, normalMatrix, lightDirection, lightColor, ambientColor;
    private readonly int groundAmbientColor, cameraPosition, shadowMap, lightMatrix, shadowParams, fogColor, fogParams;
    /// <summary>
    /// Parallel to locations: entry i of both arrays describes the same property, so they must keep
    /// the same order and length.
    /// </summary>
    private readonly ShaderProperty[] properties;
    private readonly int[] locations;

    public GpuProgram(Shader model, string vertexSource, string fragmentSource)
    {
        Source = model;
        // Includes are expanded here because GLSL compilers do not resolve them without an
        // extension.
        shader = RL.Raylib.LoadShaderFromMemory(BuiltInShaders.ExpandIncludes(vertexSource), BuiltInShaders.ExpandIncludes(fragmentSource));
        // On a failed build raylib can hand back its default shader instead of id 0, so both ids
        // count as failure. ProgramCache.For catches this exception and draws with the flat
        // program.
        if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new WindowException($"the graphics driver could not build the shader {model.Name} (OpenGL 3.3 is needed; see the messages above)");
        mvp = Location("mvp");
        this.model = Location("matModel");
        normalMatrix = Location("normalMatrix");
        lightDirection = Location("lightDirection");
        lightColor = Location("lightColor");
        ambientColor = Location("ambientColor");
        groundAmbientColor = Location("groundAmbientColor");
        cameraPosition = Location("cameraPosition");
        shadowMap = Location("shadowMap");
        lightMatrix = Location("lightMatrix");
        shadowParams = Location("shadowParams");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
        properties = [.. model.Properties];
        locations = new int[properties.Length];
        // A property the shader declares but never uses may be dropped by the driver; it then gets
        // a negative location and SetDraw passes over it.
        for (int i = 0; i < properties.Length; i++) locations[i] = Location(properties[i].Name);
    }

    public Shader Source { get; }

    public void Begin() => RL.Rlgl.EnableShader(shader.Id);

    /// <summary>The light, shadow and fog of the camera being drawn.</summary>
    public unsafe void SetLighting(in SceneLighting lighting)
    {
        SetVector3(lightDirection, lighting.Direction);
        SetVector3(lightColor, lighting.Color);
        SetVector3(ambientColor, lighting.SkyAmbient);
        SetVector3(groundAmbientColor, lighting.GroundAmbient);
        SetVector3(cameraPosition, lighting.CameraPosition);
        SetVector3(fogColor, lighting.FogColor);
        SetVector3(fogParams, lighting.Fog);
        if (shadowParams >= 0)
        {
            // Copied to a local because SetUniform takes a pointer, and a stack variable has a
            // fixed address.
            Vector4 p = lighting.ShadowParams;
            RL.Rlgl.SetUniform(shadowParams, &p, (int)RL.ShaderUniformDataType.Vec4, 1);
        }
        if (lightMatrix >= 0) RL.Rlgl.SetUniformMatrix(lightMatrix, WorldSpace.ToNative(lighting.LightMatrix));
        if (shadowMap >= 0)
        {
            // The unit is selected first because EnableTexture binds to the active one. The
            // sampler uniform then receives the unit number, 12, not the texture's id.
            RL.Rlgl.ActiveTextureSlot(ShadowUnit);
            RL.Rlgl.EnableTexture(lighting.ShadowTexture);
            int slot = ShadowUnit;
            RL.Rlgl.SetUniform(shadowMap, &slot, (int)RL.ShaderUniformDataType.Int, 1);
            RL.Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Per draw: the transform of mirrored vertices to clip space and to the world, the normal matrix, and the material's values.</summary>
    public unsafe void SetDraw(in Matrix4x4 modelViewProjection, in Matrix4x4 mirroredModel, in Matrix4x4 normals, Material material, TextureCache textures)
    {
        if (mvp >= 0) RL.Rlgl.SetUniformMatrix(mvp, WorldSpace.ToNative(modelViewProjection));
        if (model >= 0) RL.Rlgl.SetUniformMatrix(model, WorldSpace.ToNative(mirroredModel));
        if (normalMatrix >= 0) RL.Rlgl.SetUniformMatrix(normalMatrix, WorldSpace.ToNative(normals));
        // Restarts on each draw and advances only for textures whose uniform was found: three such
        // textures take units 1, 2 and 3. Units 1 to 11 lie below the shadow map's, leaving room
        // for eleven.
        int unit = 1;
        for (int i = 0; i < properties.Length; i++)
        {
            int location = locations[i];
            if (location < 0) continue;
            ShaderProperty property = properties[i];
            switch (property.Kind)
            {
                case ShaderPropertyKind.Float:
                    float f = material.ResolveFloat(property.Name);
                    RL.Rlgl.SetUniform(location, &f, (int)RL.ShaderUniformDataType.Float, 1);
                    break;
                case ShaderPropertyKind.Vector:
                    Vector4 v = material.ResolveVector(property.Name);
                    // The value is held as four floats whatever its size; the type makes the
                    // driver read only the first two or three of them. Any count other than 2 or 3
                    // is sent as four.
                    var type = property.Components switch
                    {
                        2 => RL.ShaderUniformDataType.Vec2,
                        3 => RL.ShaderUniformDataType.Vec3,
                        _ => RL.ShaderUniformDataType.Vec4,
                    };
                    RL.Rlgl.SetUniform(location, &v, (int)type, 1);
                    break;
                case ShaderPropertyKind.Texture:
                    uint id = textures.Bind(material.ResolveTexture(property.Name));
                    RL.Rlgl.ActiveTextureSlot(unit);
                    RL.Rlgl.EnableTexture(id);
                    int slot = unit++;
                    RL.Rlgl.SetUniform(location, &slot, (int)RL.ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        // Later raylib calls bind their textures to the active unit, so it goes back to 0.
        RL.Rlgl.ActiveTextureSlot(0);
    }

    public static void End() => RL.Rlgl.DisableShader();

    public void Dispose() => RL.Raylib.UnloadShader(shader);

    private int Location(string name) => RL.Raylib.GetShaderLocation(shader, name);

    /// <summary>
    /// The parameter is already a local copy, so its address can be passed directly.
    /// </summary>
    private static unsafe void SetVector3(int location, Vector3 value)
    {
        if (location >= 0) RL.Rlgl.SetUniform(location, &value, (int)RL.ShaderUniformDataType.Vec3, 1);
    }
}
