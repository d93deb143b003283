using System.Numerics;
using CornerShop.Engine;
using Raylib_cs;

namespace CornerShop.Desktop;

/// <summary>
/// The sun's shadow as two depth maps seen from the same light: one of the static scenery, drawn only when the
/// scenery changes (a rack placed or moved), and a smaller one of what moves (people, boxes), drawn every frame.
/// Both cover the scene's <see cref="RenderSettings.shadowArea"/>; the lit programs take the darker of the two.
/// </summary>
internal sealed class ShadowMaps : IDisposable
{
    private const float LightDistance = 40f, Near = 1f, Far = 90f;

    private RenderTexture2D _static, _dynamic;
    private int _staticSize, _dynamicSize;
    private long _staticSignature = long.MinValue;
    private Vector3 _lightDirection, _areaCenter;
    private float _areaSpan;

    public Matrix4x4 viewProjection { get; private set; } = Matrix4x4.Identity;
    public int staticRenders { get; private set; }
    public int dynamicDraws { get; private set; }
    public uint staticTexture => _static.Depth.Id;
    public uint dynamicTexture => _dynamic.Depth.Id;
    public int staticSize => _staticSize;
    public int dynamicSize => _dynamicSize;
    public bool hasMaps => _staticSize > 0;

    /// <summary>Makes the maps the given sizes (0 frees them); a change of size redraws the static map.</summary>
    public void Configure(int staticSize, int dynamicSize)
    {
        if (staticSize != _staticSize)
        {
            Free(ref _static);
            _staticSize = staticSize;
            if (staticSize > 0) _static = CreateDepthTarget(staticSize);
            _staticSignature = long.MinValue;
        }
        if (dynamicSize != _dynamicSize)
        {
            Free(ref _dynamic);
            _dynamicSize = dynamicSize;
            if (dynamicSize > 0) _dynamic = CreateDepthTarget(dynamicSize);
        }
    }

    /// <summary>Points the light for this frame; a new direction or area redraws the static map.</summary>
    public void Aim(RenderSettings rs)
    {
        var dir = RaylibSpace.Direction(Vector3.Normalize(rs.sunDirection));
        var area = rs.shadowArea;
        var center = RaylibSpace.Point(area.center);
        float span = SpanSeenAlong(dir, area.size);
        if (Vector3.DistanceSquared(dir, _lightDirection) > 1e-8f || Vector3.DistanceSquared(center, _areaCenter) > 1e-6f || MathF.Abs(span - _areaSpan) > 1e-3f)
        {
            _lightDirection = dir;
            _areaCenter = center;
            _areaSpan = span;
            _staticSignature = long.MinValue;
        }
    }

    /// <summary>The side of the square, across the light, that holds a box of <paramref name="size"/> seen along <paramref name="dir"/>.</summary>
    public static float SpanSeenAlong(Vector3 dir, Vector3 size)
    {
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var across = Vector3.Cross(right, dir);
        float w = 0, h = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            w = MathF.Max(w, MathF.Abs(Vector3.Dot(corner, right)));
            h = MathF.Max(h, MathF.Abs(Vector3.Dot(corner, across)));
        }
        return 2f * MathF.Max(w, h) * 1.02f;
    }

    /// <summary>Redraws the static map when <paramref name="signature"/> says the scenery changed.</summary>
    public void DrawStatic(long signature, Action drawCasters)
    {
        if (_staticSize == 0 || signature == _staticSignature) return;
        _staticSignature = signature;
        Pass(_static, drawCasters);
        staticRenders++;
    }

    public void DrawDynamic(Action drawCasters)
    {
        dynamicDraws = 0;
        if (_dynamicSize == 0) return;
        Pass(_dynamic, drawCasters);
    }

    public void CountDynamicDraw() => dynamicDraws++;

    private void Pass(RenderTexture2D target, Action drawCasters)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(Near, Far);
        var up = MathF.Abs(_lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var cam = new Camera3D(_areaCenter - _lightDirection * LightDistance, _areaCenter, up, _areaSpan, CameraProjection.Orthographic);
        Raylib.BeginMode3D(cam);
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Back faces into the map: lit faces then never shadow themselves.
        Rlgl.SetCullFace(0);
        drawCasters();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private static RenderTexture2D CreateDepthTarget(int size)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 };
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id)) Console.Error.WriteLine("CornerShop: warning: the shadow map could not be set up; drawing without shadows");
        Rlgl.DisableFramebuffer();
        return rt;
    }

    private static void Free(ref RenderTexture2D rt)
    {
        if (rt.Id == 0) return;
        if (rt.Depth.Id != 0) Rlgl.UnloadTexture(rt.Depth.Id);
        Rlgl.UnloadFramebuffer(rt.Id);
        rt = default;
    }

    public void Dispose()
    {
        Free(ref _static);
        Free(ref _dynamic);
    }
}
