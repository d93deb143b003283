/*
 * Builds the lit and depth-only shader programs from the strings below, wraps each in a material
 * and feeds the lit ones their uniforms. SetLighting comes first in a frame: it converts the
 * engine's settings to raylib space, writes them to both lit programs and binds the shadow and
 * occlusion maps. SetUnlit, SetSurface, SetColor and SetTexture then adjust single draws, and what
 * they set stays until it is set again. EndLighting releases the map slots after the lit draws.
 * Uniforms belong to one program, which is why the per-draw setters ask which is meant.
 */
using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// The GLSL 330 programs the scene is drawn with. Two lit programs, one for single and merged meshes (model matrix
/// uniform, vertex colours) and one for instanced draws (a per-instance <c>instanceTransform</c> attribute), share
/// one fragment stage: the surface texture over the colour, a sun with a shadow map (a static map drawn once and a
/// dynamic one for what moves), a sky-to-ground ambient darkened by baked floor occlusion, warm lamps inside the
/// shop and distance haze towards the horizon colour; "unlit" skips the light. Two depth-only programs draw the
/// shadow maps. All directions arrive in raylib space. Both instanced programs take their per-instance matrix at
/// the same attribute location: a mesh's vertex array keeps the per-instance setting of whichever program drew it
/// last, and at another program's location it would turn that program's normals or colours into per-instance data.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    // The texture slots past the material maps raylib binds itself (it uses up to 12).
    public const int StaticShadowSlot = 13, DynamicShadowSlot = 14, OcclusionSlot = 15;

    /// <summary>
    /// Pasted into both lit vertex stages, so their outputs match the shared fragment stage. The
    /// column lengths of the model matrix are the shape's scale: a face 2 m wide, local -0.5 to
    /// 0.5, spans -1 to 1 and shows two repeats at uvScale 1. With uvUnit at 1 the scale is ignored
    /// and 0.5 is added, giving 0 to 1. The largest component of the normal picks the plane, y
    /// winning ties, then x.
    /// </summary>
    private const string VertexOutputs = @"
out vec3 vWorld;
out vec3 vNormal;
out vec4 vColor;
out vec2 vUv;
out vec4 vLight;
uniform mat4 lightVP;
uniform float uvScale;
uniform float uvUnit;
void surfaceCoords(vec3 local, vec3 localNormal, mat4 model) {
    // Planar coordinates on the face's own plane: metres of the shape (its scale applied) or the unit shape.
    vec3 scale = mix(vec3(length(model[0].xyz), length(model[1].xyz), length(model[2].xyz)), vec3(1.0), uvUnit);
    vec3 p = local * scale + vec3(0.5) * uvUnit;
    vec3 an = abs(localNormal);
    vec2 uv = (an.y >= an.x && an.y >= an.z) ? p.xz : (an.x >= an.z ? vec2(p.z, p.y) : p.xy);
    vUv = uv * uvScale;
}
";

    /// <summary>
    /// The version directive has to come before any other code, so it is joined on ahead of the
    /// verbatim text. raylib finds vertexPosition, vertexNormal, vertexColor, mvp, matModel and
    /// colDiffuse by these names; renamed, they would no longer be filled in.
    /// </summary>
    private const string PlainVs = "#version 330\n" + @"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 colDiffuse;
" + VertexOutputs + @"
void main() {
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vWorld = world.xyz;
    vNormal = normalize(mat3(matModel) * vertexNormal);
    vColor = colDiffuse * vertexColor;
    surfaceCoords(vertexPosition, vertexNormal, matModel);
    // Looked up a few centimetres off the surface along its normal: a face never shadows itself (no acne).
    vLight = lightVP * vec4(world.xyz + vNormal * 0.035, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// For instanced draws raylib's mvp carries no per-instance transform, so it multiplies the
    /// world position here, not the local one. A mat4 attribute takes four locations, 10 to 13.
    /// </summary>
    private const string InstancedVs = "#version 330\n" + @"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec4 colDiffuse;
" + VertexOutputs + @"
void main() {
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    vWorld = world.xyz;
    vNormal = normalize(mat3(instanceTransform) * vertexNormal);
    vColor = colDiffuse * vertexColor;
    surfaceCoords(vertexPosition, vertexNormal, instanceTransform);
    // Looked up a few centimetres off the surface along its normal: a face never shadows itself (no acne).
    vLight = lightVP * vec4(world.xyz + vNormal * 0.035, 1.0);
    gl_Position = mvp * world;
}";

    /// <summary>
    /// Shadow coordinates go from -1..1 to 0..1, and points outside the map stay lit. Each tap
    /// gives 1 if the surface, less a small bias, is no deeper than the map, so three passes of
    /// four give 0.75. Taking the smaller of the two maps keeps overlapping shadows from darkening
    /// twice. Shade cuts only direct light; ambient remains. The inside value is 0 or 1 and swaps
    /// sun for lamps and outdoor for indoor ambient. Haze grows with distance: density 0.01 at 50 m
    /// gives 1 - exp(-0.5), about 0.39.
    /// </summary>
    private const string LitFs = @"#version 330
in vec3 vWorld;
in vec3 vNormal;
in vec4 vColor;
in vec2 vUv;
in vec4 vLight;
uniform sampler2D texture0;
uniform sampler2D shadowStatic;
uniform sampler2D shadowDynamic;
uniform sampler2D occlusion;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 lampColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 indoorAmbient;
uniform vec3 fogColor;
uniform float fogDensity;
uniform vec3 cameraPos;
uniform float unlit;
uniform vec4 interior;      // min x, min z, max x, max z
uniform float interiorTop;
uniform vec4 occlusionRect; // min x, min z, 1 / width, 1 / depth
uniform vec4 shadowInfo;    // static on, dynamic on, static texel, dynamic texel
out vec4 finalColor;

uniform float shadowTaps;   // 2 or 4 taps per map

float lit(sampler2D map, vec3 p, float texel) {
    // Taps in a rotated square a texel away: soft edges for the cost of two fetches, or four at the finest level.
    float z = p.z - 0.0004;
    float s = step(z, texture(map, p.xy + vec2(-1.0, -0.4) * texel).r);
    s += step(z, texture(map, p.xy + vec2( 1.0,  0.4) * texel).r);
    if (shadowTaps < 3.0) return s * 0.5;
    s += step(z, texture(map, p.xy + vec2( 0.4, -1.0) * texel).r);
    s += step(z, texture(map, p.xy + vec2(-0.4,  1.0) * texel).r);
    return s * 0.25;
}

void main() {
    vec4 base = vColor * texture(texture0, vUv);
    if (unlit > 0.5) { finalColor = base; return; }
    vec3 n = normalize(vNormal);
    float inside = step(interior.x, vWorld.x) * step(vWorld.x, interior.z) * step(interior.y, vWorld.z)
        * step(vWorld.z, interior.w) * step(vWorld.y, interiorTop);

    float sun = max(dot(n, -sunDir), 0.0);
    float shade = 1.0;
    vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
    if (sun > 0.0 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0) {
        if (shadowInfo.x > 0.5) shade = min(shade, lit(shadowStatic, p, shadowInfo.z));
        if (shadowInfo.y > 0.5) shade = min(shade, lit(shadowDynamic, p, shadowInfo.w));
    }

    // Baked occlusion: the floor darkens towards walls and under furniture, and walls and furniture towards the floor.
    float ao = 1.0;
    if (n.y > 0.7 && vWorld.y < 0.05) {
        vec2 uv = (vWorld.xz - occlusionRect.xy) * occlusionRect.zw;
        ao = texture(occlusion, uv).r;
    } else if (abs(n.y) < 0.3) {
        ao = mix(0.72, 1.0, smoothstep(0.0, 0.45, vWorld.y));
    }

    vec3 outdoor = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 ambient = mix(outdoor, indoorAmbient, inside) * ao;
    vec3 direct = mix(sunColor, lampColor, inside) * sun * shade;
    vec3 light = ambient + direct;
    float fog = 1.0 - exp(-fogDensity * length(vWorld - cameraPos));
    finalColor = vec4(mix(base.rgb * light, fogColor, fog), base.a);
}";

    private const string DepthPlainVs = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    /// <summary>
    /// Has to place vertices just as the lit instanced stage does, or shadows would part from the
    /// shapes that cast them.
    /// </summary>
    private const string DepthInstancedVs = @"#version 330
in vec3 vertexPosition;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }";

    /// <summary>
    /// The colour is a constant; the depth the shadow map needs is written by the rasteriser
    /// itself.
    /// </summary>
    private const string DepthFs = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }";

    public readonly Shader plain;
    public readonly Shader instanced;
    public readonly Shader depthPlain;
    public readonly Shader depthInstanced;
    public Material plainMaterial;
    public Material instancedMaterial;
    public Material depthPlainMaterial;
    public Material depthInstancedMaterial;
    private readonly Locations _plainLoc, _instLoc;

    /// <summary>
    /// Uniform locations looked up by name once, after linking, to spare the per-frame setters the
    /// search. A name the program does not use yields -1, and OpenGL ignores writes to that.
    /// </summary>
    private readonly struct Locations
    {
        public readonly int sunDir, sunColor, lampColor, sky, ground, indoor, fogColor, fogDensity, cameraPos, unlit,
            interior, interiorTop, occlusionRect, shadowInfo, lightVP, uvScale, uvUnit, shadowTaps;

        public Locations(Shader s)
        {
            sunDir = Raylib.GetShaderLocation(s, "sunDir");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            lampColor = Raylib.GetShaderLocation(s, "lampColor");
            sky = Raylib.GetShaderLocation(s, "skyAmbient");
            ground = Raylib.GetShaderLocation(s, "groundAmbient");
            indoor = Raylib.GetShaderLocation(s, "indoorAmbient");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            cameraPos = Raylib.GetShaderLocation(s, "cameraPos");
            unlit = Raylib.GetShaderLocation(s, "unlit");
            interior = Raylib.GetShaderLocation(s, "interior");
            interiorTop = Raylib.GetShaderLocation(s, "interiorTop");
            occlusionRect = Raylib.GetShaderLocation(s, "occlusionRect");
            shadowInfo = Raylib.GetShaderLocation(s, "shadowInfo");
            lightVP = Raylib.GetShaderLocation(s, "lightVP");
            uvScale = Raylib.GetShaderLocation(s, "uvScale");
            uvUnit = Raylib.GetShaderLocation(s, "uvUnit");
            shadowTaps = Raylib.GetShaderLocation(s, "shadowTaps");
        }
    }

    public unsafe LitShaders()
    {
        plain = Raylib.LoadShaderFromMemory(PlainVs, LitFs);
        instanced = Raylib.LoadShaderFromMemory(InstancedVs, LitFs);
        // DrawMeshInstanced reads the location of the per-instance matrix from this slot. raylib
        // fills it by looking for a matModel uniform, which this program lacks, so it must be
        // overwritten before the first draw.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        depthPlain = Raylib.LoadShaderFromMemory(DepthPlainVs, DepthFs);
        depthInstanced = Raylib.LoadShaderFromMemory(DepthInstancedVs, DepthFs);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        _plainLoc = new Locations(plain);
        _instLoc = new Locations(instanced);
        plainMaterial = Material(plain);
        instancedMaterial = Material(instanced);
        depthPlainMaterial = Material(depthPlain);
        depthInstancedMaterial = Material(depthInstanced);
        // A sampler uniform holds a slot number, not a texture, and the program remembers it. Once
        // is enough here; SetLighting puts the frame's textures into those slots.
        foreach (var s in new[] { plain, instanced })
        {
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowStatic"), StaticShadowSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowDynamic"), DynamicShadowSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "occlusion"), OcclusionSlot, ShaderUniformDataType.Int);
        }
        // Uniforms start at 0, and a uvScale of 0 would stretch a single point of the texture over
        // the whole surface.
        SetSurface(false, 1f, false);
        SetSurface(true, 1f, false);
    }

    /// <summary>
    /// Each call allocates its own map array, so a colour or texture set on one material does not
    /// show on the others.
    /// </summary>
    private static Material Material(Shader s)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    /// <summary>
    /// When a shader fails to compile, raylib can hand back its default program with a valid id.
    /// The instanced program is compared with it because the default knows no per-instance matrix.
    /// </summary>
    public bool ready => plain.Id != 0 && instanced.Id != 0 && instanced.Id != Rlgl.GetShaderIdDefault()
        && depthPlain.Id != 0 && depthInstanced.Id != 0;

    /// <summary>Sets the sun, lamps, ambient, haze and the shadow and occlusion maps of the frame for both lit programs.</summary>
    public void SetLighting(RenderSettings rs, Vector3 cameraEnginePosition, in LightFrame frame)
    {
        // The way the light travels, not the way to the sun: the fragment stage negates it before
        // comparing it with the normal.
        Vector3 sun = RaylibSpace.Direction(Vector3.Normalize(rs.sunDirection));
        // Clamped so the fade factors below stay positive. At night = 1 a quarter of the sunlight
        // remains, 40 percent of the outdoor ambient and 45 percent of the haze colour; at 0.5 the
        // sun keeps 62.5 percent.
        float night = Math.Clamp(rs.nightBlend, 0f, 1f);
        // Outside, the day's light fades with the sky; inside, the lamps keep the room lit and warm up towards closing.
        Vector3 sunColor = rs.sunColor.Rgb() * rs.sunIntensity * 0.62f * (1f - 0.75f * night);
        Vector3 lamp = Vector3.Lerp(new Vector3(1.0f, 0.99f, 0.96f), new Vector3(1.0f, 0.84f, 0.62f), night) * 0.46f;
        Vector3 sky = (rs.ambientColor.Rgb() * 0.92f + rs.skyColor.Rgb() * 0.1f) * (1f - 0.6f * night);
        Vector3 ground = rs.ambientColor.Rgb() * 0.78f * (1f - 0.6f * night);
        // The blend stops at 0.8, so a fifth of the daytime ambient is left in the room even at
        // full night.
        Vector3 indoor = Vector3.Lerp(rs.ambientColor.Rgb() * 0.86f, new Vector3(0.78f, 0.66f, 0.54f), night * 0.8f);
        Vector3 fog = rs.horizonColor.Rgb() * (1f - 0.55f * night);
        Vector3 cam = RaylibSpace.Point(cameraEnginePosition);
        var inside = rs.interior;
        Vector3 a = RaylibSpace.Point(inside.min), b = RaylibSpace.Point(inside.max);
        // Mirroring z swaps its ends: 2 to 6 becomes -2 to -6. The bounds are sorted again because
        // the shader's step tests find nothing inside a reversed range. Order is min x, min z, max
        // x, max z.
        var interior = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
        foreach (var (s, l) in new[] { (plain, _plainLoc), (instanced, _instLoc) })
        {
            Raylib.SetShaderValue(s, l.sunDir, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.sunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.lampColor, lamp, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.ground, ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.indoor, indoor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.fogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.fogDensity, frame.fogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, l.cameraPos, cam, ShaderUniformDataType.Vec3);
            // Each frame starts lit, whatever the last SetUnlit left behind. The surface uniforms
            // are not reset here.
            Raylib.SetShaderValue(s, l.unlit, 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, l.interior, interior, ShaderUniformDataType.Vec4);
            // Only z is mirrored, so the height goes over as it is.
            Raylib.SetShaderValue(s, l.interiorTop, inside.max.Y, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, l.occlusionRect, frame.occlusionRect, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, l.shadowInfo, frame.shadowInfo, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValueMatrix(s, l.lightVP, frame.lightViewProjection);
            Raylib.SetShaderValue(s, l.shadowTaps, (float)frame.shadowTaps, ShaderUniformDataType.Float);
        }
        Bind(StaticShadowSlot, frame.staticShadowTexture);
        Bind(DynamicShadowSlot, frame.dynamicShadowTexture);
        Bind(OcclusionSlot, frame.occlusionTexture);
        // Later texture binds land in whichever slot is active, so slot 0 is restored; otherwise
        // they would replace the occlusion map.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The texture stays in its slot until it is replaced or EndLighting clears it. Id 0 leaves the
    /// slot empty.
    /// </summary>
    private static void Bind(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
    }

    /// <summary>Unbinds the shadow and occlusion maps, so later drawing cannot sample them.</summary>
    public void EndLighting()
    {
        // Each slot has to be made active first, since DisableTexture clears only the active one.
        foreach (int slot in new[] { StaticShadowSlot, DynamicShadowSlot, OcclusionSlot })
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Holds for later draws with that program too, so a lit draw after an unlit one needs a call
    /// with false.
    /// </summary>
    public void SetUnlit(bool instancedProgram, bool unlit)
    {
        if (instancedProgram) Raylib.SetShaderValue(instanced, _instLoc.unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        else Raylib.SetShaderValue(plain, _plainLoc.unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>How the next draws lay their surface texture: repeats per metre (or per shape when <paramref name="unit"/>).</summary>
    public void SetSurface(bool instancedProgram, float repeatsPerMetre, bool unit)
    {
        // At 2 repeats per metre a wall 3 m long shows six; with unit set, a shape of side 1 shows
        // two, however far it is scaled.
        var (s, l) = instancedProgram ? (instanced, _instLoc) : (plain, _plainLoc);
        Raylib.SetShaderValue(s, l.uvScale, repeatsPerMetre, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.uvUnit, unit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Writes through the material's map pointer, so copies of the struct see the new colour too.
    /// The lit programs receive it as colDiffuse and multiply it with vertex colour and texture.
    /// </summary>
    public unsafe void SetColor(ref Material m, Raylib_cs.Color c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public unsafe void SetTexture(ref Material m, Texture2D texture) => m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    /// <summary>
    /// Deleting programs needs a live OpenGL context, so this comes before the window closes. The
    /// maps passed in through LightFrame are not unloaded here.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(instanced);
        Raylib.UnloadShader(depthPlain);
        Raylib.UnloadShader(depthInstanced);
    }
}

/// <summary>What one frame's lighting reads: the shadow maps with their projection, the occlusion map and the haze.</summary>
internal struct LightFrame
{
    /// <summary>
    /// Applied to world positions already in raylib space, so it must be built in that space and
    /// match the matrix the shadow maps were drawn with.
    /// </summary>
    public Matrix4x4 lightViewProjection;
    public uint staticShadowTexture, dynamicShadowTexture, occlusionTexture;
    /// <summary>Static map on, dynamic map on, static texel size, dynamic texel size (in map units).</summary>
    public Vector4 shadowInfo;
    /// <summary>
    /// Min x, min z, 1 / width, 1 / depth. For a floor 10 m wide starting at x = -5, x = 0 maps to
    /// (0 + 5) * 0.1 = 0.5, the middle of the map.
    /// </summary>
    public Vector4 occlusionRect;
    /// <summary>
    /// Multiplied by the distance to the camera in the exponent; 0 gives no haze at any distance.
    /// </summary>
    public float fogDensity;
    /// <summary>Taps per shadow-map lookup (2 or 4).</summary>
    public int shadowTaps;
}
