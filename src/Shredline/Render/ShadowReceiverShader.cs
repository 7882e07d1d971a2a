using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// The world shader of the surfaces that take the sun's shadows (the road and the ground) at high
/// quality: the same baked colours and fog as <see cref="WorldShader"/>, with the sun's share of the
/// light taken away where the depth map says a caster stands between the point and the sun. The
/// comparisons are made by hand (GL 3.3 through raylib offers no compare sampler) over a 4 x 4 block
/// of texels with bilinear weights, which is a 3 x 3 kernel of filtered taps: a soft edge about three
/// texels wide.
/// </summary>
public sealed class ShadowReceiverShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform mat4 lightVP;
        out vec4 litColor;
        out float fogAmount;
        out vec3 shadowCoord;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float fog = clamp((length(world.xyz - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fogAmount = fog * (2.0 - fog);
            litColor = vertexColor;
            vec4 l = lightVP * world;
            shadowCoord = vec3(l.xy * 0.5 + 0.5, l.z);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 litColor;
        in float fogAmount;
        in vec3 shadowCoord;
        uniform sampler2D shadowMap;
        uniform vec3 fogColor;
        uniform vec3 shadowTint;
        uniform float mapSize;
        uniform float tapStep;
        uniform float depthBias;
        out vec4 finalColor;
        void main()
        {
            vec3 c = litColor.rgb;
            vec2 uv = shadowCoord.xy;
            float edge = max(abs(uv.x - 0.5), abs(uv.y - 0.5));
            if (edge < 0.5 && fogAmount < 0.99)
            {
                vec2 p = uv * (mapSize / tapStep) - 0.5;
                vec2 b = floor(p);
                vec2 f = p - b;
                float d = shadowCoord.z - depthBias;
                ivec2 last = ivec2(int(mapSize) - 1);
                // Eight of the block's sixteen texels first (its corners and its middle four): where they all
                // agree the point is plainly lit or plainly shaded, as most of the ground is, and the rest are
                // only read along the edges of the shadows.
                float corners = 0.0, middle = 0.0;
                for (int k = 0; k < 4; k++)
                {
                    vec2 o = vec2(float(k & 1), float(k >> 1));
                    corners += step(texelFetch(shadowMap, clamp(ivec2((b + o * 3.0 - 0.5) * tapStep), ivec2(0), last), 0).r, d);
                    middle += step(texelFetch(shadowMap, clamp(ivec2((b + o + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                }
                float shade;
                if (corners + middle == 0.0 || corners + middle == 8.0)
                {
                    shade = corners * (9.0 / 4.0);
                }
                else
                {
                    // The corners weigh (1 - f) or f on each axis, the middle four 1, the edges between them one of each.
                    vec2 g = 1.0 - f;
                    float c00 = step(texelFetch(shadowMap, clamp(ivec2((b + vec2(-1.0, -1.0) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                    float c30 = step(texelFetch(shadowMap, clamp(ivec2((b + vec2(2.0, -1.0) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                    float c03 = step(texelFetch(shadowMap, clamp(ivec2((b + vec2(-1.0, 2.0) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                    float c33 = step(texelFetch(shadowMap, clamp(ivec2((b + vec2(2.0, 2.0) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                    shade = c00 * g.x * g.y + c30 * f.x * g.y + c03 * g.x * f.y + c33 * f.x * f.y + middle;
                    // The eight edge texels: left and right columns of the middle rows, top and bottom rows of the middle columns.
                    for (int k = 0; k < 2; k++)
                    {
                        float row = float(k);
                        shade += g.x * step(texelFetch(shadowMap, clamp(ivec2((b + vec2(-1.0, row) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                        shade += f.x * step(texelFetch(shadowMap, clamp(ivec2((b + vec2(2.0, row) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                        shade += g.y * step(texelFetch(shadowMap, clamp(ivec2((b + vec2(row, -1.0) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                        shade += f.y * step(texelFetch(shadowMap, clamp(ivec2((b + vec2(row, 2.0) + 0.5) * tapStep), ivec2(0), last), 0).r, d);
                    }
                }
                // Faded out at the box's rim, so that the shadows end softly where the map ends.
                shade *= (1.0 / 9.0) * clamp((0.5 - edge) * 20.0, 0.0, 1.0);
                c *= mix(vec3(1.0), shadowTint, shade);
            }
            finalColor = vec4(mix(c, fogColor, fogAmount), litColor.a);
        }
        """;

    /// <summary>The texture slot the depth map is bound to (the material's second map).</summary>
    private const MaterialMapIndex MapSlot = MaterialMapIndex.Metalness;

    private readonly int viewPosLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int lightVpLoc;
    private readonly int tintLoc;
    private Material material;

    public unsafe ShadowReceiverShader(ShadowMap map, ShadowSettings settings)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + (int)MapSlot] = Raylib.GetShaderLocation(Shader, "shadowMap");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        lightVpLoc = Raylib.GetShaderLocation(Shader, "lightVP");
        tintLoc = Raylib.GetShaderLocation(Shader, "shadowTint");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "mapSize"), (float)map.Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "tapStep"), MathF.Max(1f, settings.Softness), ShaderUniformDataType.Float);
        // Nothing that takes shadows casts one, so the bias only has to cover the depth map's rounding.
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "depthBias"), 2e-4f, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        material.Maps[(int)MapSlot].Texture = map.Texture;
        Strength = settings.Strength;
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>How much of the sun's light a shadow takes away, 0..1.</summary>
    public float Strength { get; }

    /// <summary>Sets the frame's fog, the light box and the colour a full shadow leaves, from the map's light.</summary>
    public void SetFrame(in MapLook look, Vector3 viewPositionWorld, in ShadowFrame frame)
    {
        Raylib.SetShaderValue(Shader, viewPosLoc, RenderSpace.ToRender(viewPositionWorld), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, RenderSpace.ToVector(look.Fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, new Vector2(look.FogNear, look.FogFar), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(Shader, lightVpLoc, Matrix4x4.Transpose(frame.ViewProjection));
        Raylib.SetShaderValue(Shader, tintLoc, ShadowTint(look, Strength), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// What a shadow multiplies the baked colour of an upward-facing surface by: its light (the sky's and
    /// the sun's, as baked) over the same light with the given share of the sun taken away.
    /// </summary>
    public static Vector3 ShadowTint(in MapLook look, float strength)
    {
        Vector3 sky = RenderSpace.ToVector(look.SkyAmbient);
        float towardsSun = MathF.Max(0f, Vector3.Normalize(look.SunDirection).Y);
        Vector3 sun = RenderSpace.ToVector(look.SunLight) * look.SunStrength * towardsSun;
        Vector3 lit = sky + sun;
        Vector3 shaded = sky + sun * (1f - Math.Clamp(strength, 0f, 1f));
        return new Vector3(Ratio(shaded.X, lit.X), Ratio(shaded.Y, lit.Y), Ratio(shaded.Z, lit.Z));
    }

    private static float Ratio(float a, float b) => b > 1e-4f ? Math.Clamp(a / b, 0f, 1f) : 1f;

    public unsafe void Draw(Mesh mesh)
    {
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
