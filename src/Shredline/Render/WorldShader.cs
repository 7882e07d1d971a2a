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
        out vec3 modelPos;
        void main()
        {
            modelPos = vertexPosition;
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
        in vec3 modelPos;
        uniform float dissolve;
        out vec4 finalColor;
        void main()
        {
            // The shredding eats a model away in small cubes; the edge of the bite glows hot.
            if (dissolve > 0.0)
            {
                vec3 cell = floor(modelPos * 7.0);
                float n = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                if (n < dissolve) discard;
                if (n < dissolve + 0.08) { finalColor = vec4(1.0, 0.55, 0.12, fragColor.a); return; }
            }
            finalColor = fragColor;
        }
        """;

    private readonly int viewPosLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int dissolveLoc;
    private float dissolve;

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
        dissolveLoc = Raylib.GetShaderLocation(Shader, "dissolve");
        Raylib.SetShaderValue(Shader, dissolveLoc, 0f, ShaderUniformDataType.Float);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>While set, the draws (and the dissolve) go into this depth map instead: the sun's shadow casters.</summary>
    public ShadowMap? Caster { get; set; }

    /// <summary>Sets the fog of a frame.</summary>
    public void SetEnvironment(in MapLook look, Vector3 viewPositionWorld)
    {
        Raylib.SetShaderValue(Shader, viewPosLoc, RenderSpace.ToRender(viewPositionWorld), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, RenderSpace.ToVector(look.Fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, new Vector2(look.FogNear, look.FogFar), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// How much of the models drawn next is eaten away, 0 (whole) to 1 (gone): the shredding's dissolve.
    /// Set it back to 0 after the draws it is for.
    /// </summary>
    public float Dissolve
    {
        get => dissolve;
        set
        {
            if (Caster is { } caster)
            {
                caster.Dissolve = value;
                return;
            }

            float v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v == dissolve) return;
            dissolve = v;
            Raylib.SetShaderValue(Shader, dissolveLoc, v, ShaderUniformDataType.Float);
        }
    }

    public unsafe void Draw(Mesh mesh, in Matrix4x4 world, Color tint)
    {
        if (Caster is { } caster)
        {
            caster.Draw(mesh, world);
            return;
        }

        Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        Raylib.DrawMesh(mesh, Material, RenderSpace.ToRender(world));
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
