using System.Globalization;
using System.Text.RegularExpressions;

namespace Convoy.App.Tests.Rendering;

/// <summary>
/// The shadow map kept while nothing that casts moves, against one drawn afresh every frame, in the real window:
/// level 20 plays (the road slides, the vehicles bob, the gunner turns), is paused (game time stops, so the kept map is
/// read frame after frame) and, in one case, resumed (everything moves again and the map must follow at once). And
/// the map's depths compared in the texture unit against the shaders' own tests of them.
/// </summary>
[Collection("Window")]
public sealed class ShadowMapWindowTests
{
    internal static string[] Level20(HostRun host, string quality, int frames, params string[] input)
    {
        File.WriteAllText(Path.Combine(host.DataPath, "preferences.json"), """{ "LVL": { "int": 19 } }""");
        var args = new List<string> { "--scene", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--seed", "1",
            "--size", "540x960", "--quality", quality, "--screenshot", host.Screenshot, "--measure-from", "70", "--input", "key:Return@20" };
        foreach (var step in input) args.AddRange(["--input", step]);
        return args.ToArray();
    }

    private static double DrawsPerFrame(HostRun host)
    {
        var m = Regex.Match(host.Output, @"draws_per_frame=([\d.]+)");
        Assert.True(m.Success, $"the host printed no figures:\n{host.Output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [DisplayTheory]
    [InlineData("low", 110, new[] { "key:Escape@60" })]
    [InlineData("high", 150, new[] { "key:Escape@60", "key:Escape@95" })]
    public void The_kept_shadow_map_draws_what_one_drawn_every_frame_draws(string quality, int frames, string[] input)
    {
        using var kept = new HostRun();
        kept.Run(Level20(kept, quality, frames, input));
        kept.AssertClean();
        using var fresh = new HostRun();
        fresh.Run([.. Level20(fresh, quality, frames, input), "--shadows-every-frame"]);
        fresh.AssertClean();

        var a = Picture.Load(kept.Screenshot);
        var b = Picture.Load(fresh.Screenshot);
        int differing = a.PixelsDifferingFrom(b, 2);
        // A map left a frame behind the bobbing vehicles moves their shadows' edges by a fraction of a texel: hundreds of pixels.
        Assert.True(differing <= 20, $"{differing} pixels differ between the kept and the every-frame shadow map");
        Assert.True(a.DistinctColours() > 100, "the game scene's frame is nearly blank");

        // Paused from frame 60 on, the kept map is drawn once and then only read: the measured frames (from 70) make no
        // shadow pass at all, while the fresh map's make its one draw each.
        if (input.Length == 1)
            Assert.True(DrawsPerFrame(kept) <= DrawsPerFrame(fresh) - 0.9, $"the kept map made {DrawsPerFrame(kept)} draws a frame, the fresh one {DrawsPerFrame(fresh)}");
    }

    [DisplayTheory]
    [InlineData("low")]
    [InlineData("high")]
    public void Shadows_compared_in_the_texture_unit_fall_where_the_shaders_own_tests_put_them(string quality)
    {
        using var unit = new HostRun();
        unit.Run(Level20(unit, quality, 90));
        unit.AssertClean();
        Assert.DoesNotContain("own depth tests", unit.Output, StringComparison.Ordinal);
        using var shader = new HostRun();
        shader.Run([.. Level20(shader, quality, 90), "--shader-depth-tests"]);
        shader.AssertClean();
        using var off = new HostRun();
        off.Run(Level20(off, "off", 90));
        off.AssertClean();

        var a = Picture.Load(unit.Screenshot);
        var b = Picture.Load(shader.Screenshot);
        var lit = Picture.Load(off.Screenshot);
        int shadedByUnit = 0, shadedByShader = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            if (Darker(a.At(x, y), lit.At(x, y))) shadedByUnit++;
            if (Darker(b.At(x, y), lit.At(x, y))) shadedByShader++;
        }
        int differing = a.PixelsDifferingFrom(b, 24);
        // The two filters weigh the texels along an edge differently (bilinear against a box), so edges differ a
        // little; a comparison turned the wrong way, a bias lost or a border read as shadow shades whole surfaces.
        Assert.True(shadedByShader > 5000, $"only {shadedByShader} pixels are in shadow with the shaders' tests");
        Assert.InRange(shadedByUnit, shadedByShader * 0.9, shadedByShader * 1.1);
        Assert.True(differing < a.Width * a.Height / 100, $"{differing} pixels differ between the two ways of testing the map");
    }

    // In shadow here: clearly darker than the same pixel drawn without shadows.
    private static bool Darker((int R, int G, int B) shaded, (int R, int G, int B) lit) =>
        shaded.R + shaded.G + shaded.B < lit.R + lit.G + lit.B - 60;
}
