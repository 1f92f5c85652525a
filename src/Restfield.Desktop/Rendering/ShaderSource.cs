namespace Restfield.Desktop.Rendering;

/// <summary>GLSL 330 sources. Attribute and uniform names are the ones raylib binds on its own
/// (vertexPosition, mvp, matModel, matNormal, colDiffuse, texture0, …).</summary>
static class ShaderSource
{
    // What every lit vertex program takes and hands on; the model matrix comes after, as a uniform or per copy.
    const string LitVertexCommon = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 lightVP;
uniform vec4 uvTransform;
uniform float normalOffset;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUV;
out vec4 fragLight;
";

    public const string LitVertex = LitVertexCommon + @"uniform mat4 matModel;
uniform mat4 matNormal;
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragColor = vertexColor;
    fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragLight = lightVP * vec4(world.xyz + fragNormal * normalOffset, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>The lit vertex program with the model matrix taken per copy (raylib's instanced draw sets mvp to
    /// view × projection); the copy's tint sits in the matrix's spare row and is cleared before use.</summary>
    // The per-copy matrix sits at locations 10–13, past every attribute a mesh has (0–7): an instanced draw points
    // these locations of the mesh's vertex array at its copy buffer for good, and at a linker-chosen location it
    // would take over the mesh's normals or colours the next time the mesh is drawn on its own.
    public const int InstanceAttribute = 10;

    public const string InstancedLitVertex = LitVertexCommon + @"layout(location = 10) in mat4 instanceTransform;
void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], 1.0);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragNormal = normalize(mat3(m) * vertexNormal);
    fragColor = vertexColor * tint;
    fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragLight = lightVP * vec4(world.xyz + fragNormal * normalOffset, 1.0);
    gl_Position = mvp * world;
}";

    public const string InstancedDepthVertex = @"#version 330
in vec3 vertexPosition;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
void main()
{
    mat4 m = instanceTransform;
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
}";

    /// <summary>Lit fragment shader; with <paramref name="compareSampler"/> the shadow map is a comparison texture
    /// with linear filtering (each fetch is already a 2×2 test), otherwise the depths are compared by hand.</summary>
    public static string LitFragment(bool compareSampler, bool wide) => LitFragmentHead
        + (compareSampler ? (wide ? ShadowCompareWide : ShadowCompareOne) : (wide ? ShadowManualWide : ShadowManualOne))
        + LitFragmentMain;

    /// <summary>The same lighting without any shadow lookup (software rasterisers run both sides of a branch,
    /// so a switched-off shadow still costs its texture reads; this program has none).</summary>
    public static string LitFragmentNoShadow => LitFragmentHead + "float shadowFactor(vec3 n) { return 1.0; }\n" + LitFragmentMain;

    const string LitFragmentHead = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUV;
in vec4 fragLight;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 sunDir;      // direction the light travels
uniform vec3 sunColor;
uniform vec3 ambient;
uniform vec3 skyTint;
uniform vec3 groundTint;
uniform vec3 camPos;
uniform vec3 fogColor;
uniform vec3 fogParams;   // start, end, strength
uniform float shadowTexel;
uniform float unlit;
uniform vec4 rimLight;    // rgb, strength
out vec4 finalColor;
";

    const string ShadowCompareWide = @"
uniform sampler2DShadow shadowMap;
float shadowFactor(vec3 n)
{
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
    float z = p.z - (0.0008 + 0.0025 * slope);
    float h = shadowTexel * 0.75;
    return 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-h, -h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, -h), z))
                 + texture(shadowMap, vec3(p.xy + vec2(-h, h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, h), z)));
}
";

    const string ShadowCompareOne = @"
uniform sampler2DShadow shadowMap;
float shadowFactor(vec3 n)
{
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
    return texture(shadowMap, vec3(p.xy, p.z - (0.0008 + 0.0025 * slope)));
}
";

    const string ShadowManualOne = @"
uniform sampler2D shadowMap;
float shadowFactor(vec3 n)
{
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
    return step(p.z - (0.0008 + 0.0025 * slope), texture(shadowMap, p.xy).r);
}
";

    const string ShadowManualWide = @"
uniform sampler2D shadowMap;
float shadowFactor(vec3 n)
{
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
    float z = p.z - (0.0008 + 0.0025 * slope);
    vec2 t = vec2(shadowTexel);
    // Four corner taps first: most pixels are fully lit or fully shaded and stop there.
    float corners = step(z, texture(shadowMap, p.xy + vec2(-t.x, -t.y)).r)
                  + step(z, texture(shadowMap, p.xy + vec2( t.x, -t.y)).r)
                  + step(z, texture(shadowMap, p.xy + vec2(-t.x,  t.y)).r)
                  + step(z, texture(shadowMap, p.xy + vec2( t.x,  t.y)).r);
    if (corners == 0.0 || corners == 4.0) return corners * 0.25;
    float rest = step(z, texture(shadowMap, p.xy).r)
               + step(z, texture(shadowMap, p.xy + vec2(-t.x, 0.0)).r)
               + step(z, texture(shadowMap, p.xy + vec2( t.x, 0.0)).r)
               + step(z, texture(shadowMap, p.xy + vec2(0.0, -t.y)).r)
               + step(z, texture(shadowMap, p.xy + vec2(0.0,  t.y)).r);
    return (corners + rest) / 9.0;
}
";

    const string LitFragmentMain = @"
void main()
{
    // unlit 2: one flat colour (silhouettes), without the mesh's own vertex colours.
    vec4 base = texture(texture0, fragUV) * colDiffuse * mix(fragColor, vec4(1.0), step(1.5, unlit));
    vec3 n = normalize(fragNormal);
    float ndl = max(dot(n, -sunDir), 0.0);
    float sh = shadowFactor(n);
    vec3 hemi = mix(groundTint, skyTint, n.y * 0.5 + 0.5);
    vec3 col = mix(base.rgb * (ambient * hemi + sunColor * ndl * sh), base.rgb, min(unlit, 1.0));
    float edge = 1.0 - max(dot(n, normalize(camPos - fragPos)), 0.0);
    col += rimLight.rgb * (rimLight.a * (0.35 + 0.65 * edge * edge) * (1.0 - min(unlit, 1.0)));
    float d = distance(camPos, fragPos);
    float fog = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
    finalColor = vec4(mix(col, fogColor, fog), base.a);
}";

    public const string DepthVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }";

    /// <summary>A flat ring on a quad: the filled arc follows fillAmount clockwise from the top, over a faint full ring.</summary>
    public const string RingVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 fragUV;
void main() { fragUV = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    public const string RingFragment = @"#version 330
in vec2 fragUV;
uniform vec4 colDiffuse;
uniform float fillAmount;
out vec4 finalColor;
const float PI = 3.14159265;
void main()
{
    vec2 p = fragUV * 2.0 - 1.0;
    float r = length(p);
    float aa = fwidth(r) * 1.5;
    float band = smoothstep(0.74 - aa, 0.74 + aa, r) * (1.0 - smoothstep(1.0 - aa, 1.0, r));
    if (band <= 0.001) discard;
    // angle 0 at the top (+v), growing clockwise
    float a = atan(p.x, p.y);
    float t = a < 0.0 ? (a + 2.0 * PI) / (2.0 * PI) : a / (2.0 * PI);
    float filled = fillAmount >= 0.999 ? 1.0 : (t <= fillAmount ? 1.0 : 0.0);
    vec4 c = colDiffuse;
    float alpha = mix(0.6, 1.0, filled) * c.a * band;
    vec3 rgb = mix(vec3(1.0), c.rgb, filled);
    finalColor = vec4(rgb, alpha);
}";

    /// <summary>Black outside a circle; radius and centre in screen heights from the bottom left.</summary>
    public const string FadeFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec3 fade;        // centre x, centre y, radius
uniform float screenHeight;
out vec4 finalColor;
void main()
{
    vec2 p = gl_FragCoord.xy / screenHeight;
    float d = distance(p, fade.xy);
    float edge = 1.5 / screenHeight;
    float a = smoothstep(fade.z - edge, fade.z + edge, d);
    if (fade.z <= 0.0) a = 1.0;
    finalColor = vec4(0.0, 0.0, 0.0, a);
}";
}
