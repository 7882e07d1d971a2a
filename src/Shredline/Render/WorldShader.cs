using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// The one world shader: vertex colours (with the light already in them) blended into the fog colour with
/// distance, all in the vertex stage. Light is worked out on the CPU instead: baked into the static strips
/// once, and refreshed for moving models when they turn (see <see cref="RelitMesh"/>), so the shader reads
/// only positions and colours and stays as cheap as possible for software GL.
/// </summary>
public sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float fog = clamp((length(world - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fog = fog * (2.0 - fog);
            fragColor = vec4(mix(vertexColor.rgb * colDiffuse.rgb, fogColor, fog), vertexColor.a * colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int viewPosLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;

    /// <summary>The material every world mesh is drawn with; its diffuse colour is the per-draw tint.</summary>
    public Material Material;

    public unsafe WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Sets the fog of a frame.</summary>
    public void SetEnvironment(in MapLook look, Vector3 viewPositionWorld)
    {
        Raylib.SetShaderValue(Shader, viewPosLoc, RenderSpace.ToRender(viewPositionWorld), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, RenderSpace.ToVector(look.Fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, new Vector2(look.FogNear, look.FogFar), ShaderUniformDataType.Vec2);
    }

    public unsafe void Draw(Mesh mesh, in Matrix4x4 world, Color tint)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        Raylib.DrawMesh(mesh, Material, RenderSpace.ToRender(world));
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
