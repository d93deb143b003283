using System.Numerics;
using CornerShop.Customers;
using CornerShop.Desktop;
using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Tests.Desktop;

/// <summary>What the renderer computes without a window: the floor's occlusion, the surface patterns, the shadow
/// map's reach, the quality levels, and how varied the customer figures are.</summary>
public sealed class LookTests : SceneTest
{
    private static readonly Bounds Room = Bounds.FromMinMax(new Vector3(-5f, 0f, 0f), new Vector3(5f, 3f, 8f));

    private static byte At(byte[] map, int w, Vector4 rect, float x, float z)
    {
        // The map runs along raylib's mirrored z.
        int col = (int)((x - rect.X) / OcclusionMap.Cell), row = (int)((-z - rect.Y) / OcclusionMap.Cell);
        return map[row * w + col];
    }

    [Fact]
    public void The_floor_darkens_beside_what_stands_on_it_and_stays_open_away_from_it()
    {
        var wall = Bounds.FromMinMax(new Vector3(-5f, 0f, 7.8f), new Vector3(5f, 3f, 8f));
        var rack = Bounds.FromMinMax(new Vector3(-1f, 0f, 3f), new Vector3(1f, 1.8f, 3.6f));
        var map = OcclusionMap.Bake(Room, new[] { wall, rack }, out int w, out _, out var rect);

        byte open = At(map, w, rect, -3.5f, 1.5f);
        byte besideWall = At(map, w, rect, -3.5f, 7.72f);
        byte besideRack = At(map, w, rect, 0f, 2.92f);
        byte underRack = At(map, w, rect, 0f, 3.3f);
        Assert.Equal(255, open);
        Assert.InRange(besideWall, 130, 230);
        Assert.InRange(besideRack, 130, 230);
        Assert.True(underRack < besideRack, $"under the rack {underRack}, beside it {besideRack}");
        // Half a metre out the darkening has faded away.
        Assert.True(At(map, w, rect, 0f, 2.4f) > 245);
    }

    [Theory]
    [InlineData(Surface.Tiles)]
    [InlineData(Surface.Wood)]
    [InlineData(Surface.Paint)]
    [InlineData(Surface.Metal)]
    [InlineData(Surface.Concrete)]
    [InlineData(Surface.Asphalt)]
    [InlineData(Surface.CeilingPanels)]
    [InlineData(Surface.Fabric)]
    [InlineData(Surface.Brick)]
    public void Repeating_surfaces_meet_themselves_without_a_seam(Surface surface)
    {
        var (px, repeats, unit) = SurfaceTextures.Paint(surface);
        const int n = SurfaceTextures.Size;
        Assert.Equal(n * n * 4, px.Length);
        Assert.False(unit);
        Assert.True(repeats > 0);
        double Jump(int x0, int x1, bool columns)
        {
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                int a = columns ? (i * n + x0) * 4 : (x0 * n + i) * 4, b = columns ? (i * n + x1) * 4 : (x1 * n + i) * 4;
                sum += Math.Abs(px[a] - px[b]) + Math.Abs(px[a + 1] - px[b + 1]) + Math.Abs(px[a + 2] - px[b + 2]);
            }
            return sum / n;
        }
        foreach (bool columns in new[] { true, false })
        {
            // The wrap from the last line to the first is no harsher than the harshest step inside the pattern.
            double inside = Enumerable.Range(0, n - 1).Max(x => Jump(x, x + 1, columns));
            Assert.True(Jump(n - 1, 0, columns) <= inside + 1.0, $"{surface} seam {Jump(n - 1, 0, columns):0.0} vs {inside:0.0}");
        }
        // A pattern, not a flat colour, and never darker than the colour it is laid on can bear.
        Assert.True(px.Where((_, i) => i % 4 == 0).Distinct().Count() > 4, $"{surface} is flat");
        Assert.True(px.Where((_, i) => i % 4 == 0).Average(v => v) > 150, $"{surface} is too dark");
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(-0.35f, -1f, 0.5f)]
    [InlineData(0.8f, -0.5f, 0.1f)]
    public void The_shadow_map_holds_the_whole_area_at_any_slant_of_the_light(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var size = new Vector3(18f, 3.2f, 17f);
        float span = ShadowMaps.SpanSeenAlong(dir, size);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var across = Vector3.Cross(right, dir);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            Assert.True(MathF.Abs(Vector3.Dot(corner, right)) <= span / 2 && MathF.Abs(Vector3.Dot(corner, across)) <= span / 2);
        }
        // Tight enough not to waste the map: no more than the area's diagonal and height.
        Assert.True(span <= MathF.Sqrt(18f * 18f + 17f * 17f) + 3.2f);
    }

    [Fact]
    public void Quality_levels_go_from_cheap_to_fine_and_are_named_on_the_command_line()
    {
        Assert.Equal(QualityPreset.Low, QualityPreset.For(-3));
        Assert.Equal(QualityPreset.High, QualityPreset.For(9));
        Assert.Equal(0, QualityPreset.Low.staticShadowSize);
        Assert.True(QualityPreset.Medium.staticShadowSize > 0);
        Assert.True(QualityPreset.High.staticShadowSize > QualityPreset.Medium.staticShadowSize);
        Assert.True(QualityPreset.Low.lowDetailDistance < QualityPreset.Medium.lowDetailDistance && QualityPreset.Medium.lowDetailDistance < QualityPreset.High.lowDetailDistance);

        Assert.Equal(2, CommandLine.Parse(new[] { "--quality", "HIGH", "--view", "counter" }).options!.quality);
        Assert.Equal("counter", CommandLine.Parse(new[] { "--view", "counter" }).options!.view);
        foreach (var (line, error) in new[]
        {
            ("--quality ultra", "is not one of low, medium, high"),
            ("--view roof", "unknown view 'roof'"),
            ("--headless --view rack", "cannot be used with --view"),
        })
        {
            var r = CommandLine.Parse(line.Split(' '));
            Assert.Null(r.options);
            Assert.Contains(error, r.error);
        }
    }

    [Fact]
    public void Customer_figures_side_by_side_rarely_look_alike()
    {
        var parent = new GameObject("Pool").transform;
        var settings = CustomerSettings.Fallback;
        var random = new SceneRandom(11);
        var looks = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            var figure = CustomerFigures.Build(parent, i % 2 == 0 ? CustomerGender.Male : CustomerGender.Female, settings, random);
            var shown = figure.skins[0];
            // A look is its parts and their colours and sizes.
            looks.Add(string.Join(";", shown.GetComponentsInChildren<MeshRenderer>()
                .Select(r => $"{r.gameObject.name}:{r.color}:{r.transform.localScale}")));
        }
        Assert.True(looks.Distinct().Count() == looks.Count, "two figures were dressed alike");
        // Builds differ too, not only colours.
        var widths = looks.Select(l => l.Split(';').First(p => p.StartsWith("Body:", StringComparison.Ordinal))).Distinct().Count();
        Assert.True(widths >= 3, $"only {widths} body shapes among 16 figures");
    }
}
