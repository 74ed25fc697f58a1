/*
 * Builds GLSL source text for the vertex and fragment stages by joining a version line, a set of
 * defines and shared constant pieces. Both stages carry the same light uniforms and lightAt
 * function, so light can be summed per pixel or per vertex. The defines come before the pieces
 * because they size the uniform arrays and switch the #ifdef blocks. A fragment stage that reads
 * fragLight links only with a vertex stage also built with vertexLit.
 */
namespace Engine.Rendering.Raylib;

/// <summary>GLSL 330 programs; one source, variants chosen by defines.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// RenderList stops collecting point lights at this same constant, so the shader arrays and the
    /// collected list keep one limit.
    /// </summary>
    public const int MaxPointLights = Light.MaxPointLights;

    /// <summary>
    /// GLSL wants #version ahead of everything else, so it leads. Vertex(true) starts with the
    /// version, then INSTANCED, then MAX_POINT_LIGHTS 4.
    /// </summary>
    public static string Vertex(bool instanced, bool vertexLit = false)
        => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (vertexLit ? "#define VERTEX_LIT\n" : "")
           + $"#define MAX_POINT_LIGHTS {MaxPointLights}\n" + LightsUniforms + LightFunction + VertexBody;

    /// <param name="textured">False for a material with no texture: its colour is the material's times the
    /// vertices', with no sampling of a white texel for every pixel (most of a busy table's products).</param>
    /// <param name="vertexLit">The light comes from the vertices (<see cref="Material.LitAtVertices"/>).</param>
    public static string Fragment(ShaderKind kind, bool textured = true, bool vertexLit = false)
    {
        // Ground also defines LIT, so it is lit as well as cut by the hole; ring and unlisted
        // kinds lack LIT and output their base colour unlit.
        var defines = kind switch
        {
            ShaderKind.Lit => "#define LIT\n",
            ShaderKind.Ground => "#define LIT\n#define GROUND\n",
            ShaderKind.ProgressRing => "#define RING\n",
            _ => "",
        };
        if (!textured) defines += "#define UNTEXTURED\n";
        // Ground asked for with vertexLit still calls lightAt per pixel, and a fragLight written
        // by the vertex stage simply goes unread.
        if (vertexLit && kind == ShaderKind.Lit) defines += "#define VERTEX_LIT\n";
        return "#version 330\n" + defines + $"#define MAX_POINT_LIGHTS {MaxPointLights}\n" + LightsUniforms + LightFunction + FragmentBody;
    }

    /// <summary>
    /// lightAt reads only the first pointCount entries, and positions must be in the same
    /// z-mirrored space as the vertex stage's world position. Each range divides a distance, so it
    /// must be above zero; RenderList drops point lights that break this. With range 10, a light 5
    /// away has fade 0.5 and adds 0.25 of its colour before the angle term; from 10 on it adds
    /// nothing.
    /// </summary>
    private const string LightsUniforms = """
        uniform vec3 ambientColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform int pointCount;
        uniform vec3 pointPositions[MAX_POINT_LIGHTS];
        uniform vec3 pointColors[MAX_POINT_LIGHTS];
        uniform float pointRanges[MAX_POINT_LIGHTS];

        """;

    // One light sum for both stages: per pixel, or per vertex and blended across the face.
    private const string LightFunction = """
        vec3 lightAt(vec3 n, vec3 position)
        {
            vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            for (int i = 0; i < MAX_POINT_LIGHTS; i++)
            {
                if (i >= pointCount) break;
                vec3 toLight = pointPositions[i] - position;
                float dist = length(toLight);
                float fade = clamp(1.0 - dist / pointRanges[i], 0.0, 1.0);
                light += pointColors[i] * fade * fade * max(dot(n, toLight / max(dist, 1e-4)), 0.0);
            }
            return light;
        }

        """;

    /// <summary>
    /// The meaning of mvp depends on the variant: with INSTANCED the instance matrix has already
    /// placed the vertex, so mvp must hold view and projection only; otherwise it must include the
    /// model matrix too.
    /// </summary>
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifdef VERTEX_LIT
        out vec3 fragLight;
        #endif
        void main()
        {
        #ifdef INSTANCED
            // Rotation and scale only (no inverse per vertex: too slow on software GL); exact for uniform scale.
            mat3 normalMatrix = mat3(instanceTransform);
            // The world position once, then the view: a software vertex stage multiplies out what it is given.
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat3 normalMatrix = mat3(matNormal);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(normalMatrix * vertexNormal);
        #ifdef VERTEX_LIT
            // One-sided faces only: the faces seen are the mirror's back faces, whose normals stand as they are.
            fragLight = lightAt(fragNormal, world.xyz);
        #endif
        }
        """;

    /// <summary>
    /// The hole is cut first, so discarded ground skips the colour and light work; a radius of 0
    /// turns the cut off. With _Progress 0.25 the ring gradient replaces the base for u up to 0.25,
    /// and the rest keeps the material's colour. With _ContactShade 0.4 the light is scaled by 0.6
    /// at height 0, 0.8 at 0.2 and 1 from 0.4 up. The last test drops nearly clear pixels, which
    /// would otherwise still write depth where depth writing is on.
    /// </summary>
    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #ifdef VERTEX_LIT
        in vec3 fragLight;
        #endif
        // Darkens what stands on the ground towards its foot (0: off), so a thing reads as resting there.
        uniform float _ContactShade;
        #ifdef GROUND
        uniform vec4 _HoleCenter;
        uniform float _HoleRadius;
        #endif
        #ifdef RING
        uniform float _Progress;
        uniform vec4 _InnerColor;
        uniform vec4 _OuterColor;
        uniform vec4 _InnerEndColor;
        uniform vec4 _OuterEndColor;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef GROUND
            // The renderer's space mirrors z; the hole's centre is given in the game's.
            vec2 groundPoint = vec2(fragPosition.x, -fragPosition.z);
            if (_HoleRadius > 0.0 && distance(groundPoint, _HoleCenter.xy) < _HoleRadius) discard;
        #endif
        #ifdef UNTEXTURED
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #endif
        #ifdef RING
            // u runs once around the ring, v from its inner to its outer edge.
            float along = fragTexCoord.x;
            vec4 inner = mix(_InnerColor, _InnerEndColor, along);
            vec4 outer = mix(_OuterColor, _OuterEndColor, along);
            if (along <= _Progress) base = mix(inner, outer, fragTexCoord.y);
        #endif
        #ifdef LIT
        #ifdef VERTEX_LIT
            vec3 light = fragLight;
        #else
            vec3 n = normalize(fragNormal);
            // The mirror makes the faces we see count as back faces; flip for the far side of two-sided pieces.
            if (gl_FrontFacing) n = -n;
            vec3 light = lightAt(n, fragPosition);
        #endif
            light *= mix(1.0 - _ContactShade, 1.0, clamp(fragPosition.y * 2.5, 0.0, 1.0));
            finalColor = vec4(base.rgb * light, base.a);
        #else
            finalColor = base;
        #endif
            if (finalColor.a <= 0.004) discard;
        }
        """;
}
