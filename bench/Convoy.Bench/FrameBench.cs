using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Convoy.Bench;

/// <summary>
/// Whole frames of the engine loop in steady state: a scene of 500 objects with one updating behaviour each,
/// and a frame with 200 routines that each wait one frame at a time.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private EngineRuntime _runtime = null!;

    [Params(Workload.Behaviours500, Workload.Routines200)]
    public Workload Load { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = Path.GetTempPath(), WriteLogFile = false, LogToConsole = false, RandomSeed = 1 });
        if (Load == Workload.Behaviours500)
        {
            for (int i = 0; i < 500; i++) new SceneObject("Mover" + i).AddComponent<Mover>();
        }
        else
        {
            var host = new SceneObject("Routines").AddComponent<RoutineHost>();
            for (int i = 0; i < 200; i++) host.StartRoutine(RoutineHost.EveryFrame());
        }
        _runtime.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);

    public enum Workload
    {
        Behaviours500,
        Routines200,
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void OnUpdate() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, GameTime.DeltaTime);
    }

    private sealed class RoutineHost : Behaviour
    {
        public static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }
}
