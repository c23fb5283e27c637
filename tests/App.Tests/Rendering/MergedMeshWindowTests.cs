namespace Convoy.App.Tests.Rendering;

/// <summary>
/// The merged meshes against the same scene drawn one renderer at a time from unit meshes (no merging bookkeeping
/// at all), in the real window.
/// </summary>
[Collection("Window")]
public sealed class MergedMeshWindowTests
{
    // Level 20's full formation while aiming at the front vehicle's driver: that vehicle is lit (its emission changes
    // after its meshes were merged), the gunner and his gun move against the truck, and the road pieces slide.
    private static string[] AimingAtLevel20(HostRun host, string shot)
    {
        File.WriteAllText(Path.Combine(host.DataPath, "preferences.json"), """{ "LVL": { "int": 19 } }""");
        // Without shadows: the separate drawing has none.
        var args = new List<string> { "--scene", "1", "--frames", "120", "--fixed-step", "--seed", "1", "--size", "540x960", "--quality", "off", "--screenshot", shot };
        args.AddRange(["--input", "down:0.5,0.6@20", "--input", "up@23", "--input", "down:0.5,0.7@50"]);
        for (int i = 1; i <= 2; i++) args.AddRange(["--input", FormattableString.Invariant($"move:{0.5 + 0.004 * i:F3},{0.7 + 0.012 * i:F3}@{50 + i * 3}")]);
        return args.ToArray();
    }

    [DisplayFact]
    public void Merged_meshes_draw_the_same_picture_as_the_separate_ones()
    {
        using var merged = new HostRun();
        merged.Run(AimingAtLevel20(merged, merged.Screenshot));
        merged.AssertClean();
        using var separate = new HostRun();
        separate.Run([.. AimingAtLevel20(separate, separate.Screenshot), "--separate-meshes"]);
        separate.AssertClean();

        var a = Picture.Load(merged.Screenshot);
        var b = Picture.Load(separate.Screenshot);
        int differing = a.PixelsDifferingFrom(b, 8);
        double share = differing / (double)(a.Width * a.Height);
        // Only rounding differs (a part's place is baked into its group instead of applied per draw, colours per
        // vertex instead of per draw): edge pixels.
        Assert.True(share < 0.002, $"{share:P2} of the pixels differ between the merged and the separate meshes");
        Assert.True(a.DistinctColours() > 100, "the game scene's frame is nearly blank");
    }
}
