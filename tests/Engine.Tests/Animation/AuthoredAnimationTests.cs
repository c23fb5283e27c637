/*
 * Writes controller and clip JSON into a temporary assets folder, loads it through AssetDatabase
 * and plays it in a TestEngine. This covers what tests with assets built in code cannot: omitted
 * fields, references between files, and validation while loading. Files must be written before the
 * asset is loaded, and the engine must be given the same folder.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Data;

namespace Engine.Tests.Animation;

/// <summary>Controllers and clips written as designers write them, read through the data loader.</summary>
public sealed class AuthoredAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name gives every test
    /// its own folder.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "convoy-anim-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folders must exist before Write runs, since File.WriteAllText does not create them.
    /// </summary>
    public AuthoredAnimationTests() => Directory.CreateDirectory(Path.Combine(_assets, "data", "Animation"));

    /// <summary>
    /// Runs after the test method has returned, when the engine declared there with using is
    /// already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, recursive: true);

    /// <summary>
    /// Takes the same extensionless path that LoadAsset takes, relative to the data folder.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_assets, "data", path + ".json"), json);

    [Fact]
    public void An_authored_controller_and_clip_load_and_play()
    {
        // The tangents of -2 equal the slope between the keys, -1 / 0.5, which makes the recoil a
        // straight line. The leading comment line is part of the test: the loader has to accept
        // it.
        Write("Animation/Recoil", """
            // the gun kicks back and its flash shows for the second half
            { "asset": "AnimationClip", "length": 0.5,
              "tracks": [ { "path": "Gun", "property": "LocalPosition",
                            "z": { "keys": [ { "time": 0, "value": 0, "outTangent": -2 }, { "time": 0.5, "value": -1, "inTangent": -2 } ] } } ],
              "activeTracks": [ { "path": "Gun/Flash", "keys": [ { "time": 0, "active": false }, { "time": 0.25, "active": true } ] } ] }
            """);
        // The condition leaves out its mode and the second transition its exit time, so both rest
        // on defaults. "*" stands for any state, and the clip is a reference to the other file.
        Write("Animation/Gun", """
            { "asset": "AnimationControllerAsset",
              "parameters": [ { "name": "Shoot", "type": "Trigger" }, { "name": "aim_x", "type": "Float", "defaultFloat": 1 } ],
              "states": [
                { "name": "Idle", "poses": [ { "parameter": "aim_x", "path": "Gun", "y": { "keys": [ { "time": -1, "value": -30, "inTangent": 30, "outTangent": 30 }, { "time": 1, "value": 30, "inTangent": 30, "outTangent": 30 } ] } } ] },
                { "name": "Fire", "clip": "asset:Animation/Recoil" } ],
              "transitions": [
                { "from": "*", "to": "Fire", "conditions": [ { "parameter": "Shoot" } ], "blendDuration": 0 },
                { "from": "Fire", "to": "Idle", "hasExitTime": true, "blendDuration": 0 } ],
              "defaultState": "Idle" }
            """);

        using var engine = new TestEngine(assetsPath: _assets) { FrameTime = 0.05f };
        var asset = AssetDatabase.LoadAsset<AnimationControllerAsset>("Animation/Gun");
        var root = new SceneObject("Gunner");
        var gun = new SceneObject("Gun", root.Transform);
        var flash = new SceneObject("Flash", gun.Transform);
        var c = root.AddComponent<AnimationController>();
        c.controller = asset;

        engine.Step();
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, 30f, 0f), gun.Transform.LocalRotation) < 0.01f); // aim_x starts at 1
        c.SetTrigger("Shoot");
        engine.Step(5); // the state starts in the first of these frames: 0.2 s into the clip
        Assert.Equal("Fire", c.CurrentStateName);
        // Four frames of progress at slope -2: 0.2 × -2 = -0.4.
        Assert.Equal(-0.4f, gun.Transform.LocalPosition.Z, 3);
        Assert.False(flash.ActiveSelf);
        // Reaches 0.25 s, the time of the key that switches the flash on.
        engine.Step();
        Assert.True(flash.ActiveSelf);
        // Reaches 0.5 s, the full clip length, where the default exit time lets Fire return to
        // Idle.
        engine.Step(5);
        Assert.Equal("Idle", c.CurrentStateName);
    }

    [Fact]
    public void A_controller_file_with_a_broken_transition_fails_to_load_naming_the_file_and_the_fault()
    {
        Write("Animation/Broken", """
            { "asset": "AnimationControllerAsset",
              "parameters": [ { "name": "Hit", "type": "Trigger" } ],
              "states": [ { "name": "Idle" } ],
              "transitions": [ { "from": "Idle", "to": "Hitt", "conditions": [ { "parameter": "Hit" } ] } ] }
            """);
        using var engine = new TestEngine(assetsPath: _assets);
        // The exception type is left open. What counts is that the message carries both the file's
        // name and the validator's text.
        var e = Assert.ThrowsAny<Exception>(() => AssetDatabase.LoadAsset<AnimationControllerAsset>("Animation/Broken"));
        Assert.Contains("Broken", e.Message);
        Assert.Contains("'Hitt' is not one of its states", e.Message);
    }
}
