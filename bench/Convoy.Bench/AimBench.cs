using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;

namespace Convoy.Bench;

/// <summary>
/// One frame of aiming: the pointer moves, the input reads it and the gun turns by its movement, writing the
/// controller's aim parameters. In development builds every step also writes its debug line.
/// </summary>
[MemoryDiagnoser]
public class AimBench
{
    private EngineRuntime _runtime = null!;
    private PlayerInput _input = null!;
    private Shooter _shooter = null!;
    private int _frame;

    [Params(false, true)]
    public bool Development { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = Path.GetTempPath(), WriteLogFile = false, LogToConsole = false, RandomSeed = 1 });
        _runtime.Platform.IsDevelopment = Development;
        var root = new SceneObject("Player");
        root.SetActive(false);
        _input = new SceneObject("Input", root.Transform).AddComponent<PlayerInput>();
        var gun = new SceneObject("Gun", root.Transform);
        var muzzle = new SceneObject("Muzzle", gun.Transform);
        var gunner = new SceneObject("Gunner", root.Transform).AddComponent<AnimationController>();
        var asset = new AnimationControllerAsset();
        asset.parameters.Add(new AnimationParameter { name = "aim_x", type = AnimationParameterType.Float });
        asset.parameters.Add(new AnimationParameter { name = "aim_y", type = AnimationParameterType.Float });
        asset.states.Add(new AnimationState { name = "Idle" });
        gunner.controller = asset;
        _shooter = root.AddComponent<Shooter>();
        _shooter._gun = gun.Transform;
        _shooter._shootPoint = muzzle.Transform;
        _shooter._animator = gunner;
        _shooter._vehicleAnimator = gunner;
        root.SetActive(true);
        _runtime.Input.Post(InputEvent.PointerDown(new Vector2(270, 480)));
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // Sweep back and forth so the aim never sticks at a limit.
        float x = 270f + 200f * MathF.Sin(_frame * 0.05f);
        _runtime.Input.Post(InputEvent.PointerMove(new Vector2(x, 480f + 100f * MathF.Cos(_frame * 0.05f))));
        _runtime.Tick(1f / 60f);
        _shooter.AimControl(_input.Delta() * 300f);
        _ = _shooter.AimDirection();
        _ = _shooter.ShootPoint();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
