using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// The two GLSL 330 programs the scene is drawn with: one for single and merged meshes (model matrix uniform,
/// vertex colours) and one for instanced draws (a per-instance <c>instanceTransform</c> attribute). Both light per
/// vertex: a sun, a sky-to-ground ambient and distance haze towards the horizon colour; "unlit" skips the light.
/// All directions arrive in raylib space.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private const string Lighting = @"
uniform vec4 colDiffuse;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 fogColor;
uniform float fogDensity;
uniform vec3 cameraPos;
uniform float unlit;
out vec4 fragColor;
vec4 shade(vec3 worldPos, vec3 n, vec4 base) {
    float diffuse = max(dot(n, -sunDir), 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 light = mix(ambient + sunColor * diffuse, vec3(1.0), unlit);
    float fog = 1.0 - exp(-fogDensity * length(worldPos - cameraPos));
    return vec4(mix(base.rgb * light, fogColor, fog), base.a);
}
";

    private const string PlainVs = "#version 330\n" + @"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
" + Lighting + @"
void main() {
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(matModel) * vertexNormal);
    fragColor = shade(world.xyz, n, colDiffuse * vertexColor);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string InstancedVs = "#version 330\n" + @"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
" + Lighting + @"
void main() {
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
    fragColor = shade(world.xyz, n, colDiffuse * vertexColor);
    gl_Position = mvp * world;
}";

    private const string Fs = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";

    public readonly Shader plain;
    public readonly Shader instanced;
    public Material plainMaterial;
    public Material instancedMaterial;
    private readonly Locations _plainLoc, _instLoc;

    private readonly struct Locations
    {
        public readonly int sunDir, sunColor, sky, ground, fogColor, fogDensity, cameraPos, unlit;

        public Locations(Shader s)
        {
            sunDir = Raylib.GetShaderLocation(s, "sunDir");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            sky = Raylib.GetShaderLocation(s, "skyAmbient");
            ground = Raylib.GetShaderLocation(s, "groundAmbient");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            cameraPos = Raylib.GetShaderLocation(s, "cameraPos");
            unlit = Raylib.GetShaderLocation(s, "unlit");
        }
    }

    public unsafe LitShaders()
    {
        plain = Raylib.LoadShaderFromMemory(PlainVs, Fs);
        instanced = Raylib.LoadShaderFromMemory(InstancedVs, Fs);
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        _plainLoc = new Locations(plain);
        _instLoc = new Locations(instanced);
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plain;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instanced;
    }

    public bool ready => plain.Id != 0 && instanced.Id != 0 && instanced.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Sets the sun, ambient and haze of the scene for both programs.</summary>
    public void SetLighting(RenderSettings rs, Vector3 cameraEnginePosition)
    {
        Vector3 sun = RaylibSpace.Direction(Vector3.Normalize(rs.sunDirection));
        // Soft sun and generous ambient: the shop is lit from inside too, so faces away from the sun stay bright.
        Vector3 sunColor = rs.sunColor.Rgb() * rs.sunIntensity * 0.42f;
        Vector3 sky = rs.ambientColor.Rgb() * 1.18f + rs.skyColor.Rgb() * 0.06f;
        Vector3 ground = rs.ambientColor.Rgb() * 1.02f;
        Vector3 fog = rs.horizonColor.Rgb();
        Vector3 cam = RaylibSpace.Point(cameraEnginePosition);
        foreach (var (s, l) in new[] { (plain, _plainLoc), (instanced, _instLoc) })
        {
            Raylib.SetShaderValue(s, l.sunDir, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.sunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.ground, ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.fogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.fogDensity, 0.006f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, l.cameraPos, cam, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.unlit, 0f, ShaderUniformDataType.Float);
        }
    }

    public void SetUnlit(bool instancedProgram, bool unlit)
    {
        if (instancedProgram) Raylib.SetShaderValue(instanced, _instLoc.unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        else Raylib.SetShaderValue(plain, _plainLoc.unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public unsafe void SetColor(ref Material m, Raylib_cs.Color c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose()
    {
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(instanced);
    }
}
