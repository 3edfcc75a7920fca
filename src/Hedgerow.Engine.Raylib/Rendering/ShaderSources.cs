/*
 * Holds the GLSL text that WorldPrograms compiles into the world shaders, plus the full-screen
 * passes for bloom and colour grading. A world vertex shader is Header followed by a vertex body,
 * and both bodies start with VertexCommon, whose skinAndPlace writes gl_Position; the fragment
 * sources are complete as they stand. Static fields initialise in textual order, so VertexCommon
 * must stay above the bodies that concatenate it, or they would be built without it. BlurFragment
 * covers one axis, so a round blur takes two runs with perpendicular directions; its weights sum
 * to 1 and keep brightness. BrightPassFragment with threshold 0.8 scales a peak of 0.9 by 0.5.
 */
namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the world, shadow and post-processing shaders.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Becomes MAX_BONES, the length of the boneMatrices uniform array, so the shader and the mesh
    /// renderer agree on one limit. Bone ids index that array with no range check in the shader, so
    /// each must lie from 0 to MaxBones - 1.
    /// </summary>
    public const int MaxBones = Hedgerow.Engine.Rendering.SkinnedMeshRenderer.MaxBones;

    /// <summary>Texture unit the shadow map stays bound to for the whole world pass.</summary>
    public const int ShadowMapSlot = 10;

    /// <summary>Texture unit of the near shadow map.</summary>
    public const int NearShadowMapSlot = 11;

    /// <summary>
    /// First of the four attribute slots that carry each copy's matrix in every instanced program. Raylib leaves
    /// the slots enabled, with a per-copy step, in the mesh's vertex array after an instanced draw; if the depth and
    /// colour programs put the matrix in different slots, the colour pass reads the depth pass's leftovers in place
    /// of its vertex colours and normals. One fixed slot, above raylib's own (0 to 8), keeps every pass on the same
    /// four.
    /// </summary>
    public const int InstanceTransformLocation = 12;

    /// <summary>
    /// Must come first in the vertex source, because GLSL allows only comments and blanks before
    /// the version line. Each define ends in a newline since a directive takes a whole line.
    /// Header(false, true) gives the version, SKINNED and MAX_BONES, which turns on the bone
    /// attributes in VertexCommon; Header(true, false) turns on instanceTransform instead. In the
    /// instanced branch mvp multiplies a position already in world space, so it must carry no model
    /// transform of its own there.
    /// </summary>
    public static string Header(bool instanced, bool skinned) =>
        "#version 330\n" +
        (instanced ? "#define INSTANCED\n" : "") +
        (skinned ? "#define SKINNED\n#define MAX_BONES " + MaxBones + "\n" : "");

    // Shared by the colour and the depth pass: skinning, instancing and the world position.
    private static readonly string VertexCommon = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef INSTANCED
layout(location = " + InstanceTransformLocation + @") in mat4 instanceTransform;
#endif
#ifdef SKINNED
in vec4 vertexBoneIds;
in vec4 vertexBoneWeights;
uniform mat4 boneMatrices[MAX_BONES];
#endif
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

void skinAndPlace(out vec4 worldPos, out vec3 worldNormal)
{
    vec4 pos = vec4(vertexPosition, 1.0);
    vec3 nrm = vertexNormal;
#ifdef SKINNED
    mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
              + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
              + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
              + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
    pos = skin * pos;
    nrm = mat3(skin) * nrm;
#endif
#ifdef INSTANCED
    worldPos = instanceTransform * pos;
    worldNormal = mat3(instanceTransform) * nrm;
    gl_Position = mvp * worldPos;
#else
    worldPos = matModel * pos;
    worldNormal = mat3(matNormal) * nrm;
    gl_Position = mvp * pos;
#endif
}
";

    /// <summary>
    /// UVs are scaled by uvTransform.xy, shifted by zw, then flipped in v: with (1, 1, 0, 0) a v of
    /// 0.25 comes out as 0.75. The shadow offset grows with the sine of the angle between normal
    /// and sun: at cosL 0.6, sinL is 0.8, so a 0.05 m bias moves the lookup 0.04 m, while a face
    /// square to the sun gets none and one turned away gets all of it. sunDirection must have unit
    /// length for this to hold. A zero normal falls back to straight up, as normalising it would
    /// divide by zero.
    /// </summary>
    public static readonly string LitVertexBody = VertexCommon + @"
uniform vec4 uvTransform;
uniform mat4 lightViewProjection;
uniform mat4 nearLightViewProjection;
uniform vec3 sunDirection;
uniform vec4 shadowBias;       // normal offset (m), constant depth bias, slope depth bias, largest depth bias
uniform vec4 nearShadowBias;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec4 fragLightPos;
out vec4 fragNearLightPos;

void main()
{
    vec4 worldPos;
    vec3 worldNormal;
    skinAndPlace(worldPos, worldNormal);
    fragPosition = worldPos.xyz;
    fragNormal = worldNormal;
    vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragTexCoord = vec2(uv.x, 1.0 - uv.y);
    fragColor = vertexColor;
    // The shadow map is read a little out along the surface normal, more where the sun grazes the surface: that
    // keeps a lit face from shadowing itself without pushing the shadows of thin things (blades, rifles) away.
    vec3 n = length(worldNormal) > 0.0 ? normalize(worldNormal) : vec3(0.0, 1.0, 0.0);
    float cosL = clamp(dot(n, -sunDirection), 0.0, 1.0);
    float sinL = sqrt(1.0 - cosL * cosL);
    fragLightPos = lightViewProjection * vec4(worldPos.xyz + n * shadowBias.x * sinL, 1.0);
    fragNearLightPos = nearLightViewProjection * vec4(worldPos.xyz + n * nearShadowBias.x * sinL, 1.0);
}
";

    /// <summary>
    /// The depth bias follows the slope up to a cap: with bias.yzw of 0.001, 0.002 and 0.005, tanL
    /// 1 gives 0.003 and tanL 4 stops at 0.005. The floor of 0.05 under nDotL keeps tanL at about
    /// 20 or less. A point outside both maps counts as lit. Shadows dim only the sun term: strength
    /// 0.6 with lit 0.25 leaves 0.55 of it. Emission is added after lighting but before fog, so fog
    /// hides it too. In the fog step f is the share of surface colour kept: linear fog from 10 to
    /// 50 gives 0.5 at distance 30.
    /// </summary>
    public const string LitFragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec4 fragLightPos;
in vec4 fragNearLightPos;

uniform sampler2D texture0;
uniform sampler2DShadow shadowMap;
uniform sampler2DShadow nearShadowMap;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform float lighting;        // 1 lit, 0 unlit
uniform float receiveShadows;
uniform vec3 sunDirection;     // direction the light travels
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 viewPosition;
uniform vec4 fogColor;         // a = 1 when fog is on
uniform vec4 fogParams;        // mode (0 linear, 1 exp, 2 exp2), density, start, end
uniform vec4 shadowParams;     // 0 off, 1 hard, 2 soft; strength; near map's reach (m); unused
uniform vec4 shadowBias;       // normal offset (m), constant depth bias, slope depth bias, largest depth bias
uniform vec4 nearShadowBias;

out vec4 finalColor;

// The maps compare in hardware with bilinear filtering: one tap already blends the four nearest texels, so an
// edge fades over a texel instead of stepping; soft shadows average four such taps a texel apart (a 3 x 3 area).
float lookUp(sampler2DShadow map, vec3 p, vec4 bias, float tanL)
{
    float ref = p.z - min(bias.y + bias.z * tanL, bias.w);
    if (shadowParams.x < 1.5) return texture(map, vec3(p.xy, ref));
    float t = 0.75 / float(textureSize(map, 0).x);
    return 0.25 * (texture(map, vec3(p.xy + vec2(-t, -t), ref))
                 + texture(map, vec3(p.xy + vec2( t, -t), ref))
                 + texture(map, vec3(p.xy + vec2(-t,  t), ref))
                 + texture(map, vec3(p.xy + vec2( t,  t), ref)));
}

// Close up the near map decides, beyond its reach the whole one: one map's taps per pixel, whichever it is.
float sunVisibility(float nDotL)
{
    if (shadowParams.x < 0.5 || receiveShadows < 0.5) return 1.0;
    float tanL = sqrt(max(1.0 - nDotL * nDotL, 0.0)) / max(nDotL, 0.05);
    vec3 q = fragNearLightPos.xyz / fragNearLightPos.w * 0.5 + 0.5;
    float lit = 1.0;
    if (length(viewPosition - fragPosition) < shadowParams.z && q.x > 0.0 && q.x < 1.0 && q.y > 0.0 && q.y < 1.0 && q.z < 1.0)
        lit = lookUp(nearShadowMap, q, nearShadowBias, tanL);
    else
    {
        vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
        if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0) lit = lookUp(shadowMap, p, shadowBias, tanL);
    }
    return mix(1.0, lit, shadowParams.y);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 color = base.rgb;
    if (lighting > 0.5)
    {
        // Normals are used as given on both faces: foliage cards carry up-facing normals on purpose.
        vec3 n = normalize(fragNormal);
        float nDotL = max(dot(n, -sunDirection), 0.0);
        vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        color = base.rgb * (ambient + sunColor * nDotL * sunVisibility(nDotL));
    }
    color += emission;
    if (fogColor.a > 0.5)
    {
        float d = length(viewPosition - fragPosition);
        float f;
        if (fogParams.x < 0.5) f = clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
        else if (fogParams.x < 1.5) f = exp(-fogParams.y * d);
        else { float k = fogParams.y * d; f = exp(-k * k); }
        color = mix(fogColor.rgb, color, f);
    }
    finalColor = vec4(color, base.a);
}
";

    /// <summary>
    /// Calls skinAndPlace only for the gl_Position it sets; the two outputs are dropped. Going
    /// through the same function as the colour pass keeps skinned and instanced shapes identical in
    /// both, so a change to placement belongs in VertexCommon, where shadows follow the mesh that
    /// casts them.
    /// </summary>
    public static readonly string DepthVertexBody = VertexCommon + @"
void main()
{
    vec4 worldPos;
    vec3 worldNormal;
    skinAndPlace(worldPos, worldNormal);
}
";

    /// <summary>
    /// Depth is written by the rasteriser, so the constant colour carries no information, and a
    /// depth-only target has nowhere to store it. No texture is read and no fragment discarded, so
    /// a cut-out card casts the shadow of its whole geometry.
    /// </summary>
    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
";

    // ---- full-screen passes (drawn as textured quads through raylib's batch) ----

    public const string ScreenVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>Keeps what is brighter than the threshold, softly.</summary>
    public const string BrightPassFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float threshold;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float b = max(c.r, max(c.g, c.b));
    float k = clamp((b - threshold) / max(1.0 - threshold, 0.05), 0.0, 1.0);
    finalColor = vec4(c * k, 1.0);
}
";

    /// <summary>Nine-tap Gaussian along one axis (texel step in direction).</summary>
    public const string BlurFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 direction;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.227027;
    c += texture(texture0, fragTexCoord + direction * 1.384615).rgb * 0.316216;
    c += texture(texture0, fragTexCoord - direction * 1.384615).rgb * 0.316216;
    c += texture(texture0, fragTexCoord + direction * 3.230769).rgb * 0.070270;
    c += texture(texture0, fragTexCoord - direction * 3.230769).rgb * 0.070270;
    finalColor = vec4(c, 1.0);
}
";

    /// <summary>Scene plus bloom, then exposure, colour filter, contrast and saturation.</summary>
    public const string CompositeFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D bloomTexture;
uniform vec4 bloomTint;        // rgb tint, a = intensity (0 = no bloom)
uniform vec4 colorFilter;
uniform vec3 adjust;           // exposure multiplier, contrast factor, saturation factor
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    if (bloomTint.a > 0.0) c += texture(bloomTexture, fragTexCoord).rgb * bloomTint.rgb * bloomTint.a;
    c *= adjust.x * colorFilter.rgb;
    c = (c - 0.5) * adjust.y + 0.5;
    float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(grey), c, adjust.z);
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
";

    /// <summary>Brightness scales the colour, contrast stretches it about mid grey.</summary>
    public const string BrightnessContrastFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _Brightness;
uniform float _Contrast;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * _Brightness;
    c = (c - 0.5) * _Contrast + 0.5;
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
";
}
