using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Balls drawn as a square facing the eye, many copies in one call: the pixel shader finds where the
/// eye's ray meets the ball (a sphere of diameter 1 under the copy's model matrix, so squashed balls too),
/// writes that depth and lights that point the way <see cref="LitShader"/> lights a mesh. Two triangles a
/// copy instead of dozens: a software renderer pays per corner and triangle on the drawing thread but
/// fills pixels on its worker threads.
/// </summary>
internal sealed class BallShader : IDisposable
{
    // Corners come in as (±1, ±1, 0). The square lies across the line from the eye to the centre and is as
    // wide as the cone from the eye that touches the ball's bounding sphere, so it covers the ball's outline.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        flat out vec4 base;
        flat out vec3 eyeLocal;
        flat out vec4 depthRow;
        flat out vec4 wRow;
        flat out mat3 toNormal;
        flat out vec3 stretch;
        out vec3 local;
        void main()
        {
            // The copy's colour sits where an affine matrix has zeros.
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0].w, model[1].w, model[2].w);
            model[0].w = 0.0; model[1].w = 0.0; model[2].w = 0.0;
            base = colDiffuse * vec4(tint, 1.0);
            mat3 m = mat3(model);
            stretch = vec3(length(m[0]), length(m[1]), length(m[2]));
            vec3 centre = model[3].xyz;
            float r = 0.5 * max(stretch.x, max(stretch.y, stretch.z));
            vec3 toCentre = centre - viewPosition;
            float d = max(length(toCentre), 1e-4);
            vec3 ahead = toCentre / d;
            vec3 helper = abs(ahead.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
            vec3 across = normalize(cross(helper, ahead));
            vec3 up = cross(ahead, across);
            float side = r * d / sqrt(max(d * d - r * r, 1e-6 * d * d));
            vec3 world = centre + (across * vertexPosition.x + up * vertexPosition.y) * side;
            gl_Position = mvp * vec4(world, 1.0);
            // The inverse through the cofactors; their sign follows a mirroring scale so normals point out.
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float det = dot(m[0], cof[0]);
            mat3 inv = transpose(cof) / det;
            toNormal = cof * sign(det);
            eyeLocal = inv * (viewPosition - centre);
            local = inv * (world - centre);
            mat4 full = mvp * model;
            depthRow = vec4(full[0].z, full[1].z, full[2].z, full[3].z);
            wRow = vec4(full[0].w, full[1].w, full[2].w, full[3].w);
        }
        """;

    const string Fragment = """
        #version 330
        flat in vec4 base;
        flat in vec3 eyeLocal;
        flat in vec4 depthRow;
        flat in vec4 wRow;
        flat in mat3 toNormal;
        flat in vec3 stretch;
        in vec3 local;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        uniform float pattern;
        uniform float softEdge;
        out vec4 finalColor;

        """ + LitShader.Ink + """
        void main()
        {
            // The ray from the eye against the unit-diameter ball, in the ball's own space. The miss distance
            // from the perpendicular keeps its precision with the eye far away.
            vec3 ray = normalize(local - eyeLocal);
            float along = -dot(eyeLocal, ray);
            vec3 closest = eyeLocal + ray * along;
            float inside = 0.25 - dot(closest, closest);
            // With samples to cover, the outline fades over a pixel: how far inside it this pixel lies, in pixels.
            float cover = softEdge > 0.5 ? clamp(inside / max(fwidth(inside), 1e-9) + 0.5, 0.0, 1.0) : step(0.0, inside);
            if (cover <= 0.0) discard;
            vec3 hit = closest - ray * sqrt(max(inside, 0.0));
            vec4 h = vec4(hit, 1.0);
            float ndc = dot(depthRow, h) / dot(wRow, h);
            gl_FragDepth = clamp((gl_DepthRange.diff * ndc + gl_DepthRange.near + gl_DepthRange.far) * 0.5, 0.0, 1.0);
            finalColor = base;
            if (lit > 0.5)
            {
                // Half-Lambert, as the meshes are lit.
                vec3 n = normalize(toNormal * hit);
                float d = dot(n, -lightDirection) * 0.5 + 0.5;
                finalColor = vec4(min(base.rgb * (ambientColor + lightColor * d * d), vec3(1.0)), base.a);
            }
            if (pattern > 0.5) finalColor.rgb *= mix(1.0, 0.42, ink(int(pattern + 0.5), hit.xz * stretch.xz));
            finalColor.a *= cover;
        }
        """;

    public readonly Shader shader;
    public Material material;
    readonly LightUniforms light;
    FloatUniform lit, pattern, softEdge;

    public unsafe BallShader()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        if (IsShaderValid(shader))
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        light = new LightUniforms(shader);
        lit = new FloatUniform(shader, "lit");
        pattern = new FloatUniform(shader, "pattern");
        softEdge = new FloatUniform(shader, "softEdge");
        material = LoadMaterialDefault();
        material.Shader = shader;
        valid = IsShaderValid(shader) && shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
    }

    /// <summary>Settled once it is loaded, as <see cref="LitShader.valid"/>.</summary>
    public bool valid { get; private set; }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        light.Set(shader, lightDirection, lightColor, ambient, viewPosition);
        lit.Forget();
        pattern.Forget();
        softEdge.Forget();
    }

    /// <param name="softEdge">The target is multisampled and coverage comes from alpha (<see cref="GlCoverage"/>).</param>
    public unsafe void SetMaterial(float alpha, bool lit, int pattern, bool softEdge)
    {
        this.softEdge.Set(shader, softEdge ? 1f : 0f);
        this.pattern.Set(shader, pattern);
        this.lit.Set(shader, lit ? 1f : 0f);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, GpuMeshes.Byte(alpha));
    }

    public void Dispose()
    {
        valid = false;
        UnloadShader(shader);
    }
}
