using System.Numerics;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>
/// The shader meshes are drawn with: per-instance transform and colour (the colour rides in the
/// transform's bottom row, which an affine transform does not use), optionally a texture, and
/// Lambert diffuse light from one directional light plus ambient light, or no lighting at all.
/// The untextured variant skips the texture fetch, which a software rasterizer pays for per pixel;
/// the lean variant, for meshes without texture or vertex colours, reads positions and normals
/// only and interpolates the normal alone, the instance colour staying flat across a triangle.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string LeanVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            fragNormal = mat3(model) * vertexNormal;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor * tint;
            fragNormal = mat3(model) * vertexNormal;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        #define TEXTURED {0}
        #define LEAN {1}
        #if LEAN
        flat in vec4 fragColor;
        #else
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #endif
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 baseColor = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 baseColor = fragColor;
        #endif
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + lightColor * diffuse, lit);
            finalColor = vec4(baseColor.rgb * light, baseColor.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _lit;
    private Material _material;

    private LitShader(string vertexSource, string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile; see the log above");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        _lit = Raylib.GetShaderLocation(shader, "lit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>For meshes with texture coordinates and vertex colours, drawn with a texture.</summary>
    public static LitShader Textured() => new(VertexSource, Fragment(textured: true, lean: false));

    /// <summary>For meshes with texture coordinates and vertex colours, drawn without a texture.</summary>
    public static LitShader Plain() => new(VertexSource, Fragment(textured: false, lean: false));

    /// <summary>For meshes uploaded with positions and normals only (<see cref="GpuMeshCache"/>'s lean layout).</summary>
    public static LitShader Lean() => new(LeanVertexSource, Fragment(textured: false, lean: true));

    private static string Fragment(bool textured, bool lean) =>
        FragmentSource.Replace("{0}", textured ? "1" : "0").Replace("{1}", lean ? "1" : "0");

    /// <summary>Sets the scene's light for this frame; <paramref name="direction"/> is the way the light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        SetVec3(_lightDirection, direction);
        SetVec3(_lightColor, color);
        SetVec3(_ambientColor, ambient);
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh; each transform carries its colour in its bottom row.</summary>
    public void Draw(Mesh mesh, Texture2D texture, bool lit, Matrix4x4* transforms, int count)
    {
        var value = lit ? 1f : 0f;
        Raylib.SetShaderValue(_material.Shader, _lit, &value, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        Raylib.DrawMeshInstanced(mesh, _material, transforms, count);
    }

    private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(_material.Shader, location, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(_material.Shader);
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
