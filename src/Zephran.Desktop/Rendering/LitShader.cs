using Raylib_cs;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// One directional light, a sky/ground ambient and emission. Emission comes from the material uniform for single
/// models and from the first texture coordinate for merged batches, where every tile carries its own.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting runs per vertex: the board is flat-shaded prisms whose faces have one normal each, so per-pixel
    // lighting would cost a software rasteriser a great deal and change nothing one can see.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + Lighting + """
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = Shade(vertexColor * colDiffuse, world, n);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one shape in one draw: each copy's model matrix arrives as a per-instance attribute. The normal
    // matrix is its cofactor matrix (the inverse transpose times the determinant, which the normalising cancels), three
    // cross products instead of an inverse for every corner. A model matrix's bottom row is always 0, 0, 0, 1 and
    // takes no part in placing a corner, so it carries the copy's colour instead (red, green, blue; the alpha is the
    // draw's): copies in every shade of a colour change are one draw.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """
        void main()
        {
            vec3 world = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
            vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], colDiffuse.a);
            fragColor = Shade(vertexColor * tint, world, n);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private const string Lighting = """

        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float emission;
        out vec4 fragColor;
        vec4 Shade(vec4 base, vec3 world, vec3 n)
        {
            float e = clamp(max(emission, vertexTexCoord.x), 0.0, 1.0);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - world);
            vec3 h = normalize(v - lightDir);
            float specular = pow(max(dot(n, h), 0.0), 24.0) * 0.18 * step(0.001, diffuse);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * specular;
            vec3 glow = base.rgb * (1.0 + 0.25 * e);
            return vec4(mix(lit, glow, e), base.a);
        }

        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int lightDir, lightColor, sky, ground, viewPos, emission;

    public LitShader(bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, Fragment);
        if (instanced)
            unsafe { Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform"); }
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        sky = Raylib.GetShaderLocation(Shader, "skyColor");
        ground = Raylib.GetShaderLocation(Shader, "groundColor");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        Material = Raylib.LoadMaterialDefault();
        unsafe { Material.Shader = Shader; }
        SetLight(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), new Vector3(0.85f, 0.82f, 0.76f),
            new Vector3(0.42f, 0.46f, 0.55f), new Vector3(0.16f, 0.15f, 0.16f));
    }

    public Shader Shader { get; }
    public Material Material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 skyAmbient, Vector3 groundAmbient)
    {
        Raylib.SetShaderValue(Shader, lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sky, skyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ground, groundAmbient, ShaderUniformDataType.Vec3);
    }

    public void SetViewPosition(Vector3 p) => Raylib.SetShaderValue(Shader, viewPos, p, ShaderUniformDataType.Vec3);

    public void SetEmission(float e) => Raylib.SetShaderValue(Shader, emission, e, ShaderUniformDataType.Float);

    public unsafe void SetTint(Raylib_cs.Color c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
