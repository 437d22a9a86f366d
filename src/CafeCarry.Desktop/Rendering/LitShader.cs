/*
 * Builds the GLSL program once, looks up its uniform locations and remembers which surface values
 * the program holds, so that draws can skip uploads. SetSurface sends every surface value and
 * records it; SetSurfaceBound compares with that record and sends only differences, including the
 * material colour. SetLight stands outside the record and sends its three values on each call. The
 * constructor needs a current GL context, and drawing code uses the exposed locations to attach
 * the matrix, instance transforms and texture.
 */
using System.Numerics;
using Raylib_cs;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// The single lit shader every mesh is drawn with: instanced transforms, a directional sun with a soft
/// sky/ground ambient, vertex colours, a main texture with offset and scale, optional self-light, an
/// unlit mode (blob shadows, outlines) and an outline push along the normals.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The instance transform already yields world positions, so mvp must hold only view and
    /// projection. The outline push comes after that transform, which makes outlineWidth a
    /// world-space distance that instance scale does not change. Normal example: with scale (2, 1,
    /// 1), the normal (1, 1, 0) is divided by (4, 1, 1) to give (0.25, 1, 0), and the matrix turns
    /// that into (0.5, 1, 0) before normalizing, just as the inverse transpose would.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform float outlineWidth;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            // The normal matrix of a rotation times a scale, without a matrix inverse per vertex (the
            // vertex stage runs on one CPU thread in a software renderer): dividing by each axis's squared
            // length turns M into its inverse transpose. Exact for every transform without shear.
            mat3 m = mat3(instanceTransform);
            vec3 axisScale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / axisScale2));
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            world.xyz += n * outlineWidth;
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragColor = vertexColor;
            fragNormal = n;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Unlit surfaces return before any lighting, so emission has no effect on them. Back faces
    /// flip their normal and are lit as if seen from the front. lightDir points the way the light
    /// travels, hence the minus sign. The ambient factor follows the normal's height: 1.08 facing
    /// up, 0.93 sideways, 0.78 facing down. Emission adds that multiple of the albedo on top of the
    /// lit colour.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = albedo; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
            // Sky above, warm bounce below: the shadow side stays friendly instead of going black.
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * mix(0.78, 1.08, sky);
            vec3 rgb = albedo.rgb * (ambient + lightColor * ndl) + albedo.rgb * emission;
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public Shader Shader { get; }
    /// <summary>Where the instanced draw puts its matrix, its instance transforms and its texture unit.</summary>
    public int MvpLocation => locMvp;
    /// <summary>
    /// A mat4 attribute takes four consecutive locations, one per column; this is the first of
    /// them.
    /// </summary>
    public int InstanceTransformLocation => locInstance;
    public int TextureLocation => locTexture;
    private readonly int locMvp, locInstance, locTexture, locDiffuse;
    private readonly int locTexOffset, locTexScale, locOutline, locLightDir, locLightColor, locAmbient, locUnlit, locEmission;

    /// <summary>
    /// Shader returns a struct copy, but Locs is a pointer, so the writes below reach the one table
    /// that each copy shares.
    /// </summary>
    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib can fall back to its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile (see the raylib log above).");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        // instanceTransform is a vertex input, not a uniform, so it needs the attribute lookup;
        // the model matrix slot carries its location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Shader, "colDiffuse");
        // A location of -1 marks these matrices as absent, since neither shader stage declares
        // them.
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        Shader.Locs[(int)ShaderLocationIndex.MatrixView] = -1;
        Shader.Locs[(int)ShaderLocationIndex.MatrixProjection] = -1;
        locMvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        locInstance = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        // Not assigned above: raylib fills this slot while loading, by finding the sampler under
        // its default name texture0.
        locTexture = Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        locDiffuse = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        locTexOffset = Raylib.GetShaderLocation(Shader, "texOffset");
        locTexScale = Raylib.GetShaderLocation(Shader, "texScale");
        locOutline = Raylib.GetShaderLocation(Shader, "outlineWidth");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        locEmission = Raylib.GetShaderLocation(Shader, "emission");
        // GL starts uniforms at zero, and a zero texScale would collapse each texture coordinate
        // onto one point. This call sets a usable surface and also fills the record that
        // SetSurfaceBound compares with.
        SetSurface(Vector2.Zero, Vector2.One, 0f, false, 0f);
    }

    /// <summary>
    /// The direction is normalized here because the fragment stage uses it in a dot product as it
    /// is; it must not be zero, which would normalize to NaN.
    /// </summary>
    public void SetLight(Vector3 directionRl, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, locLightDir, Vector3.Normalize(directionRl), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// SetShaderValue binds the shader by itself, so unlike SetSurfaceBound this needs no shader
    /// bound beforehand.
    /// </summary>
    public void SetSurface(Vector2 texOffset, Vector2 texScale, float emission, bool unlit, float outlineWidth)
    {
        Raylib.SetShaderValue(Shader, locTexOffset, texOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, locTexScale, texScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locOutline, outlineWidth, ShaderUniformDataType.Float);
        sent = (texOffset, texScale, emission, unlit ? 1f : 0f, outlineWidth);
        // The material colour is not written here, so the next SetSurfaceBound is made to send it
        // whatever the last one was.
        diffuseSent = false;
    }

    // What the program holds: uniforms keep their values, so a draw sends only those that differ.
    private (Vector2 Offset, Vector2 Scale, float Emission, float Unlit, float Outline) sent;
    private Vector4 diffuse;
    /// <summary>
    /// False while the colour in the program is not known; otherwise a first colour of all zeros
    /// would equal the field's default and be skipped.
    /// </summary>
    private bool diffuseSent;

    /// <summary>
    /// <see cref="SetSurface"/> and the material colour for the next draw, sending only what changed since the
    /// last; the shader must be bound (rlEnableShader) and nothing else may set these uniforms meanwhile.
    /// </summary>
    public unsafe void SetSurfaceBound(Vector2 texOffset, Vector2 texScale, float emission, bool unlit, float outlineWidth, Color c)
    {
        float u = unlit ? 1f : 0f;
        // SetUniform writes to whichever program is bound, so with another one bound the values
        // would go astray while the record still counted them as sent. Two draws that differ only
        // in colour send a single uniform, colDiffuse.
        if (texOffset != sent.Offset) Rlgl.SetUniform(locTexOffset, &texOffset, (int)ShaderUniformDataType.Vec2, 1);
        if (texScale != sent.Scale) Rlgl.SetUniform(locTexScale, &texScale, (int)ShaderUniformDataType.Vec2, 1);
        // Comparing bits makes a repeated NaN count as unchanged, where != would send it every
        // time; 0 and -0 count as different.
        if (BitConverter.SingleToInt32Bits(emission) != BitConverter.SingleToInt32Bits(sent.Emission)) Rlgl.SetUniform(locEmission, &emission, (int)ShaderUniformDataType.Float, 1);
        if (u != sent.Unlit) Rlgl.SetUniform(locUnlit, &u, (int)ShaderUniformDataType.Float, 1);
        if (BitConverter.SingleToInt32Bits(outlineWidth) != BitConverter.SingleToInt32Bits(sent.Outline)) Rlgl.SetUniform(locOutline, &outlineWidth, (int)ShaderUniformDataType.Float, 1);
        sent = (texOffset, texScale, emission, u, outlineWidth);
        // Colour bytes become fractions of one, so 255 gives 1 and 51 gives 0.2. Equal bytes give
        // identical floats, which keeps the exact comparison below reliable.
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (!diffuseSent || v != diffuse) Rlgl.SetUniform(locDiffuse, &v, (int)ShaderUniformDataType.Vec4, 1);
        diffuse = v;
        diffuseSent = true;
    }

    /// <summary>
    /// Unloading also frees the Locs table, so copies of Shader taken earlier must not be used
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
