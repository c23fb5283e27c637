using BenchmarkDotNet.Attributes;
using Convoy.Playtest;
using Engine;
using Engine.Testing;

namespace Convoy.Bench;

/// <summary>
/// Whole frames of the authored game scene in release builds (the aim's debug line is off): the player aiming over
/// the full formation of level 20 with the preview arc cast and drawn every frame, the same with a burst of six
/// projectiles in flight above the formation, and, as the baseline, a frame of an engine with an empty scene.
/// Target: the heaviest at most 0.33 ms (2 % of a 60 fps frame) and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private TestEngine? _empty;
    private HeaviestMoment? _moment;

    [GlobalSetup(Target = nameof(EmptyScene))]
    public void SetupEmpty()
    {
        _empty = new TestEngine(seed: 1);
        _empty.Runtime.Platform.IsDevelopment = false;
        _empty.Step(300);
    }

    [GlobalSetup(Target = nameof(AimingFullFormation))]
    public void SetupAiming() => _moment = Warm(new HeaviestMoment(level: 20, projectiles: 0));

    [GlobalSetup(Target = nameof(AimingFullFormationBurstInFlight))]
    public void SetupBurst() => _moment = Warm(new HeaviestMoment(level: 20, projectiles: 6));

    // Past the one-off work of the first seconds after a load (analytics starting up, muzzle flashes ending).
    private static HeaviestMoment Warm(HeaviestMoment moment)
    {
        moment.Frames(300);
        return moment;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _moment?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyScene() => _empty!.Runtime.Tick(1f / 60f);

    [Benchmark]
    public void AimingFullFormation() => _moment!.Frame();

    [Benchmark]
    public void AimingFullFormationBurstInFlight() => _moment!.Frame();
}
