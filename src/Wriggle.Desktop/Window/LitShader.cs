using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Our mesh shader: one directional light plus ambient, flat and bright; or the plain colour for
/// unlit materials. Faces seen from behind are lit as their front, so winding never darkens a mesh.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lit per vertex: the meshes are low-poly and flat, so the picture is the same, and on a software
    // renderer the per-pixel work is what a frame costs.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float lit;
        out vec4 fragColor;
        out vec3 fragLocal;
        void main()
        {
            // Object space at world scale: a colour pattern moves with its object and keeps its size.
            fragLocal = vertexPosition * vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
            vec4 base = colDiffuse * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (lit < 0.5) { fragColor = base; return; }
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (dot(n, viewPosition - position) < 0.0) n = -n;
            // Half-Lambert keeps the shadow side readable, as a bright toy-like look wants.
            float d = dot(n, -lightDirection) * 0.5 + 0.5;
            vec3 c = base.rgb * (ambientColor + lightColor * d * d);
            fragColor = vec4(min(c, vec3(1.0)), base.a);
        }
        """;

    // The same light for many copies of one mesh in one call: each copy's model matrix, with its colour
    // in the bottom row, comes in as a vertex attribute, and the view-projection arrives as mvp.
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float lit;
        out vec4 fragColor;
        out vec3 fragLocal;
        void main()
        {
            // The copy's colour sits where an affine matrix has zeros.
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0].w, model[1].w, model[2].w);
            model[0].w = 0.0; model[1].w = 0.0; model[2].w = 0.0;
            mat3 m = mat3(model);
            fragLocal = vertexPosition * vec3(length(m[0]), length(m[1]), length(m[2]));
            vec4 base = colDiffuse * vertexColor * vec4(tint, 1.0);
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
            if (lit < 0.5) { fragColor = base; return; }
            vec3 position = world.xyz;
            // The inverse-transpose up to a factor: the cofactors, three cross products instead of an
            // inverse per vertex (the factor goes in the normalize, a mirror's sign in the flip below).
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cof * vertexNormal);
            if (dot(n, viewPosition - position) < 0.0) n = -n;
            float d = dot(n, -lightDirection) * 0.5 + 0.5;
            vec3 c = base.rgb * (ambientColor + lightColor * d * d);
            fragColor = vec4(min(c, vec3(1.0)), base.a);
        }
        """;

    /// <summary>The colour-blind patterns: 1 where pattern p's ink lies at q on the floor plane (the view looks down), 0 elsewhere.</summary>
    internal const string Ink = """
        float ink(int p, vec2 q)
        {
            const float s = 1.1;
            if (p == 1) return step(0.5, fract((q.x + q.y) / (2.0 * s)));
            if (p == 2) { vec2 c = fract(q / s) - 0.5; return step(length(c), 0.26); }
            if (p == 3) { vec2 c = floor(q / s); return mod(c.x + c.y, 2.0); }
            if (p == 4) return step(0.55, fract(q.y / s));
            if (p == 5) { vec2 c = fract(q / s); return max(step(c.x, 0.22), step(c.y, 0.22)); }
            if (p == 6) return step(0.5, fract(length(q) / (1.4 * s)));
            if (p == 7) return step(0.5, fract((q.x - q.y) / (2.0 * s)));
            if (p == 8) { float z = abs(fract(q.x / (2.0 * s)) - 0.5) * 2.0 * s; return step(0.5, fract((q.y + z) / s)); }
            return 0.0;
        }

        """;

    const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLocal;
        uniform float pattern;
        out vec4 finalColor;

        """ + Ink + """
        void main()
        {
            finalColor = fragColor;
            // Colour-blind patterns: the ink darkens the lit colour, which is the same as darkening it before the light.
            if (pattern > 0.5) finalColor.rgb *= mix(1.0, 0.42, ink(int(pattern + 0.5), fragLocal.xz));
        }
        """;


    public readonly Shader shader;
    public Material material;
    readonly LightUniforms light;
    FloatUniform lit, pattern;

    /// <param name="instanced">For <see cref="Raylib.DrawMeshInstanced"/>: the model matrix per copy as an attribute.</param>
    public unsafe LitShader(bool instanced = false)
    {
        this.instanced = instanced;
        shader = LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, Fragment);
        if (instanced && IsShaderValid(shader))
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        light = new LightUniforms(shader);
        lit = new FloatUniform(shader, "lit");
        pattern = new FloatUniform(shader, "pattern");
        material = LoadMaterialDefault();
        material.Shader = shader;
        valid = IsShaderValid(shader) && (!instanced || shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0);
    }

    /// <summary>Settled once it is loaded: asked for every mesh drawn, and each native call costs a transition.</summary>
    public bool valid { get; private set; }
    readonly bool instanced;

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        light.Set(shader, lightDirection, lightColor, ambient, viewPosition);
        lit.Forget();
        pattern.Forget();
    }

    public unsafe void SetMaterial(Wriggle.Engine.Maths.Color color, bool lit, int pattern = 0)
    {
        this.pattern.Set(shader, pattern);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(GpuMeshes.Byte(color.r), GpuMeshes.Byte(color.g), GpuMeshes.Byte(color.b), GpuMeshes.Byte(color.a));
        this.lit.Set(shader, lit ? 1f : 0f);
    }

    public void Dispose()
    {
        // The material's shader is ours; unload it once, not through the material.
        valid = false;
        UnloadShader(shader);
    }
}
