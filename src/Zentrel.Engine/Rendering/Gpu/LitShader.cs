/*
 * Builds two GPU programs that share one vertex shader and differ in whether the fragment shader
 * samples a texture, and keeps one raylib material for drawing with either. SetScene writes the
 * ambient colours and lights to both programs, because uniform values belong to a program and
 * SetMaterial may pick either. SetMaterial picks by whether a texture is given and overwrites the
 * shared Material, so it must run before each draw that uses another surface. Creation, use and
 * Unload need raylib's OpenGL context to be alive.
 */
using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// The scene's shader (GLSL 330): per-vertex lighting, which is exact for flat-shaded meshes (one normal per face) and
/// cheap under software rendering: hemisphere ambient (sky above, ground below) plus up to four directional lights.
/// Lighting is computed in world space in the game's own convention; only the clip transform is mirrored.
/// </summary>
internal sealed unsafe class LitShader
{
    /// <summary>
    /// Raylib binds the vertex attributes, mvp, matNormal and colDiffuse by these names, so
    /// renaming one cuts off its data. The ambient blend maps n.y from -1..1 to 0..1: a face
    /// pointing up gets 1 (all sky), a wall 0.5, a face pointing down 0 (all ground). lightDir is
    /// the way the light travels, hence the minus sign.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec4 uvTransform;
        uniform float uvFlip;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, uvFlip > 0.5 ? 1.0 - uv.y : uv.y);
            vec4 base = vertexColor * colDiffuse;
            vec3 light = vec3(1.0);
            if (lit == 1)
            {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= lightCount) break;
                    light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
                }
            }
            fragColor = vec4(base.rgb * light, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    // Untextured materials (most of a level) skip the texture fetch: under llvmpipe the fetch from raylib's white
    // texture was about half of every scene pixel's cost, and multiplying by its 1.0 changed nothing.
    const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>One linked program and its uniforms' locations.</summary>
    sealed class Program
    {
        public readonly Shader Shader;
        /// <summary>
        /// A uniform the linker drops as unused gets location -1, and OpenGL ignores writes to that
        /// location.
        /// </summary>
        public readonly int Lit, AmbientSky, AmbientGround, LightCount, LightDir, LightColor, UvTransform, UvFlip;

        public Program(string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            AmbientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            LightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            UvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
            UvFlip = Raylib.GetShaderLocation(Shader, "uvFlip");
        }
    }

    readonly Program textured, plain;
    /// <summary>
    /// A struct held in a field, so SetMaterial changes it in place; a copy taken earlier keeps its
    /// old shader but shares the Maps array.
    /// </summary>
    public Raylib_cs.Material Material;

    public LitShader()
    {
        textured = new Program(Fragment);
        plain = new Program(PlainFragment);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = textured.Shader;
    }

    public void SetScene(RenderSettings settings, List<Light> lights)
    {
        SetScene(textured, settings, lights);
        SetScene(plain, settings, lights);
    }

    static void SetScene(Program p, RenderSettings settings, List<Light> lights)
    {
        var sky = RenderSettings.ToVector3(settings.AmbientSky);
        var ground = RenderSettings.ToVector3(settings.AmbientGround);
        Raylib.SetShaderValue(p.Shader, p.AmbientSky, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.AmbientGround, &ground, ShaderUniformDataType.Vec3);
        // The shader's arrays have 4 entries, so Light.MaxLights must not exceed that. When the
        // list is longer, the first lights in it win.
        var dirs = stackalloc Vector3[Light.MaxLights];
        var cols = stackalloc Vector3[Light.MaxLights];
        int n = 0;
        for (int i = 0; i < lights.Count && n < Light.MaxLights; i++)
        {
            var l = lights[i];
            dirs[n] = l.Direction;
            // A negative intensity counts as 0.
            cols[n] = RenderSettings.ToVector3(l.Color) * MathF.Max(0, l.Intensity);
            n++;
        }
        Raylib.SetShaderValue(p.Shader, p.LightCount, &n, ShaderUniformDataType.Int);
        // With no lights the arrays keep their earlier values, which the shader does not read
        // because its loop stops at lightCount.
        if (n > 0)
        {
            Raylib.SetShaderValueV(p.Shader, p.LightDir, dirs, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(p.Shader, p.LightColor, cols, ShaderUniformDataType.Vec3, n);
        }
    }

    public void SetMaterial(Zentrel.Engine.Material m, Texture? texture)
    {
        var p = texture != null ? textured : plain;
        Material.Shader = p.Shader;
        int lit = m.Lit ? 1 : 0;
        Raylib.SetShaderValue(p.Shader, p.Lit, &lit, ShaderUniformDataType.Int);
        if (texture != null)
        {
            var uvt = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y);
            Raylib.SetShaderValue(p.Shader, p.UvTransform, &uvt, ShaderUniformDataType.Vec4);
            // Textures stored top row first get v mirrored after scale and offset, so a v of 0.25
            // samples at 0.75.
            float flip = !texture.GpuRowsBottomFirst ? 1f : 0f;
            Raylib.SetShaderValue(p.Shader, p.UvFlip, &flip, ShaderUniformDataType.Float);
        }
        var c = m.Color;
        // Opaque replaces only the material's own alpha; vertex and texture alpha are still
        // multiplied in.
        float a = m.RenderMode == RenderMode.Opaque ? 1f : c.A;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(To8(c.R), To8(c.G), To8(c.B), To8(a));
        // Without a texture the map gets raylib's default one, so it does not hold on to the
        // previous surface's texture, which may be unloaded later.
        Raylib_cs.Texture2D tex;
        if (texture != null) tex = texture.GetGpuTexture();
        else tex = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Unload()
    {
        // The material's maps array belongs to Raylib; its two shaders are ours and unloaded here.
        Raylib.UnloadShader(textured.Shader);
        Raylib.UnloadShader(plain.Shader);
        // Only the array is freed: UnloadMaterial would also unload the shader and the last
        // texture set, which has its own owner.
        Raylib.MemFree(Material.Maps);
    }
}
