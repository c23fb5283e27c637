using System.Globalization;
using System.Text.RegularExpressions;

namespace Convoy.App.Tests.Rendering;

/// <summary>
/// The shadow map kept while nothing that casts moves, against one drawn afresh every frame, in the real window:
/// level 20 plays (the road slides, the vehicles bob, the gunner turns), is paused (game time stops, so the kept map is
/// read frame after frame) and, in one case, resumed (everything moves again and the map must follow at once).
/// </summary>
[Collection("Window")]
public sealed class ShadowMapWindowTests
{
    private static string[] Level20(HostRun host, string quality, int frames, params string[] input)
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
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
            if (!Picture.Near(a.At(x, y), b.At(x, y), 2)) differing++;
        // A map left a frame behind the bobbing vehicles moves their shadows' edges by a fraction of a texel: hundreds of pixels.
        Assert.True(differing <= 20, $"{differing} pixels differ between the kept and the every-frame shadow map");
        Assert.True(a.DistinctColours() > 100, "the game scene's frame is nearly blank");

        // Paused from frame 60 on, the kept map is drawn once and then only read: the measured frames (from 70) make no
        // shadow pass at all, while the fresh map's make its one draw each.
        if (input.Length == 1)
            Assert.True(DrawsPerFrame(kept) <= DrawsPerFrame(fresh) - 0.9, $"the kept map made {DrawsPerFrame(kept)} draws a frame, the fresh one {DrawsPerFrame(fresh)}");
    }
}
