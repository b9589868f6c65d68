/*
 * Holds the GLSL sources of the world and turns them into raylib shaders. LoadLit and LoadDepth
 * each pick a vertex and fragment pair and pass it to Load, which builds the plain or the
 * instanced variant from the same source by means of one define. WorldPass loads its depth shaders
 * here, and the lit sources expect its sun, fog and shadow values as uniforms.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>GLSL of the world: a lit shader (sun, hemisphere ambient, shadow map, linear fog) in a plain and an
/// instanced variant, and the depth-only shader of the shadow map.
/// The instance matrix sits at a fixed attribute location above every per-vertex one: raylib leaves it enabled in
/// the mesh's vertex array after an instanced draw, and it must not shadow the normals or colours of a plain draw.</summary>
internal static class WorldShaders
{
    /// <summary>
    /// The variants differ in what mvp holds: in a plain draw it includes the model matrix, in an
    /// instanced one it does not, so there the vertex is first placed by instanceTransform.
    /// Instanced normals use the inverse transpose of that matrix, which keeps them perpendicular
    /// under uneven scale.
    /// </summary>
    internal const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = world.xyz;
            fragColor = vertexColor;
            // Looking the shadow up a little off the surface keeps faces at grazing light from shadowing themselves.
            fragLight = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
        }
        """;

    /// <summary>
    /// shadowParams holds strength, texel size, bias and distance; points outside the map count as
    /// lit. Four samples half a texel around the point give shadow in quarters, fading over the
    /// last 15 percent: with distance 100 it is full up to 85, half at 92.5 and gone at 100. Back
    /// faces turn their normal round, so double-sided meshes are lit on both sides. Unlit skips the
    /// lighting but still gets fog.
    /// </summary>
    internal const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform vec4 colDiffuse;
        uniform sampler2D texture1;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 shadowParams;
        uniform int unlit;
        out vec4 finalColor;

        float shadowAt(vec3 n, vec3 l)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = shadowParams.z;
            float texel = shadowParams.y;
            float s = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                {
                    float d = texture(texture1, p.xy + (vec2(x, y) - 0.5) * texel).r;
                    s += (p.z - bias > d) ? 1.0 : 0.0;
                }
            // Fade out toward the edge of the shadow distance.
            float fade = clamp((shadowParams.w - length(fragPos - viewPos)) / (shadowParams.w * 0.15), 0.0, 1.0);
            return s * 0.25 * fade;
        }

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (unlit == 1)
            {
                finalColor = base;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                float shadow = (shadowParams.x > 0.5 && ndl > 0.0) ? shadowAt(n, l) : 0.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 light = ambient + sunColor * ndl * (1.0 - shadow * shadowParams.x);
                finalColor = vec4(base.rgb * light, base.a);
            }
            if (fogParams.z > 0.5)
            {
                float f = clamp((length(fragPos - viewPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                finalColor.rgb = mix(finalColor.rgb, fogColor, f);
            }
        }
        """;

    /// <summary>
    /// Must place vertices just as LitVertex does, or shadows would drift away from the meshes that
    /// cast them.
    /// </summary>
    internal const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The colour is a constant; the depth that matters is written by the rasteriser without any
    /// code here.
    /// </summary>
    internal const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public static Shader LoadLit(bool instanced) => Load(LitVertex, LitFragment, instanced);

    public static Shader LoadDepth(bool instanced) => Load(DepthVertex, DepthFragment, instanced);

    private static Shader Load(string vertex, string fragment, bool instanced)
    {
        // GLSL wants #version ahead of everything else, so the define goes right after it instead
        // of in front of the source. Only the vertex source tests INSTANCED.
        string vs = instanced ? vertex.Replace("#version 330", "#version 330\n#define INSTANCED") : vertex;
        var shader = Raylib.LoadShaderFromMemory(vs, fragment);
        // Stops at load time, so that a broken shader does not show up later as a wrong picture.
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("world shader failed to compile (see the log above)");
        if (instanced)
        {
            unsafe
            {
                // DrawMeshInstanced takes the attribute location of the instance matrices from
                // this slot. Without it the matrices would not reach instanceTransform. Locs
                // points to native memory, so the change stays with the returned struct.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
        }
        return shader;
    }
}
