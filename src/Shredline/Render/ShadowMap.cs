using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// The sun's depth map: a framebuffer with only a depth texture, drawn from the light's box of a
/// <see cref="ShadowFrame"/> with a depth-only shader, so that the road and the ground can tell which of
/// their points the sun does not reach. Needs an open window; made on the first frame at high quality.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 modelPos;
        void main()
        {
            modelPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Only depth is written. A shader that may discard keeps the driver from testing depth before it runs,
    // so what is whole casts through the empty one, and only a shredded model's eaten cells go through the
    // one that lets the sun through them as they do the eye.
    private const string PlainVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragmentSource = """
        #version 330
        void main()
        {
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 modelPos;
        uniform float dissolve;
        void main()
        {
            if (dissolve > 0.0)
            {
                vec3 cell = floor(modelPos * 7.0);
                float n = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                if (n < dissolve) discard;
            }
        }
        """;

    private readonly uint framebuffer;
    private readonly uint depthTexture;
    private readonly Shader shader;
    private readonly Shader plainShader;
    private readonly int dissolveLoc;
    private Material material;
    private Material plainMaterial;
    private float dissolve;
    private bool loaded;
    private bool inPass;

    private ShadowMap(int size, uint framebuffer, uint depthTexture, Shader shader, Shader plainShader)
    {
        Size = size;
        this.framebuffer = framebuffer;
        this.depthTexture = depthTexture;
        this.shader = shader;
        this.plainShader = plainShader;
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plainShader;
        dissolveLoc = Raylib.GetShaderLocation(shader, "dissolve");
        Raylib.SetShaderValue(shader, dissolveLoc, 0f, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        loaded = true;
    }

    /// <summary>Side of the map in texels.</summary>
    public int Size { get; }

    /// <summary>The depth texture, for the shaders that read it.</summary>
    public Texture2D Texture => new() { Id = depthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>The map, or null (with the reason) when the driver offers no depth framebuffer or refuses the shader.</summary>
    public static ShadowMap? TryCreate(int size, out string error)
    {
        error = "";
        Shader s = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader plain = Raylib.LoadShaderFromMemory(PlainVertexSource, PlainFragmentSource);
        if (!Valid(s) || !Valid(plain))
        {
            if (Valid(s)) Raylib.UnloadShader(s);
            if (Valid(plain)) Raylib.UnloadShader(plain);
            error = "the depth shader did not compile";
            return null;
        }

        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = fbo == 0 ? 0 : Rlgl.LoadTextureDepth(size, size, false);
        if (fbo == 0 || tex == 0)
        {
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadShader(s);
            Raylib.UnloadShader(plain);
            error = "no depth framebuffer";
            return null;
        }

        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo); // with its depth texture
            Raylib.UnloadShader(s);
            Raylib.UnloadShader(plain);
            error = "the depth framebuffer is incomplete";
            return null;
        }

        // Outside the map reads as lit: clamp to its edge, which the box keeps clear of casters' shadows.
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return new ShadowMap(size, fbo, tex, s, plain);
    }

    private static bool Valid(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Starts drawing casters into the map from the frame's light box; the world's draws go here until <see cref="End"/>.</summary>
    public void Begin(in ShadowFrame frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame.GlProjection));
        // As raylib's 3D mode does: rlgl keeps one matrix stack, and a push in model-view mode would
        // move its later loads onto the batch's transform instead.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame.View));
        Rlgl.EnableDepthTest();
        inPass = true;
    }

    /// <summary>Back to the window: its framebuffer, viewport and matrices as they were.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!inPass)
        {
            return;
        }

        inPass = false;
        Dissolve = 0f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    /// <summary>How much of the casters drawn next is eaten away (the shredding's dissolve), 0..1.</summary>
    public float Dissolve
    {
        get => dissolve;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v == dissolve) return;
            dissolve = v;
            Raylib.SetShaderValue(shader, dissolveLoc, v, ShaderUniformDataType.Float);
        }
    }

    /// <summary>One caster at a world transform.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world)
    {
        Raylib.DrawMesh(mesh, dissolve > 0f ? material : plainMaterial, RenderSpace.ToRender(world));
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        Rlgl.UnloadFramebuffer(framebuffer); // with its depth texture
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(plainShader);
    }
}
