/*
 * Builds animation controller assets in memory and attaches them to scene objects. With turns
 * pairs of name and type into parameters and adds the one state; the recipes for the kinds of
 * vehicle and gunner differ only in the list they pass. The names are plain strings that must
 * match those the game code sets, so a rename there has to be repeated here.
 */
using Engine.Animation;

namespace Game.Tests;

/// <summary>Animation controller assets with the parameters the game sets and one still state, so every setting can be read back.</summary>
internal static class Controllers
{
    /// <summary>
    /// Every call makes a new asset, so a test that changes one does not affect another. An empty
    /// list still gives a controller with its Idle state.
    /// </summary>
    public static AnimationControllerAsset With(params (string name, AnimationParameterType type)[] parameters)
    {
        var asset = new AnimationControllerAsset();
        foreach (var (name, type) in parameters) asset.parameters.Add(new AnimationParameter { name = name, type = type });
        asset.states.Add(new AnimationState { name = "Idle" });
        return asset;
    }

    public static AnimationControllerAsset Gunner() => With(
        ("Aiming", AnimationParameterType.Bool), ("Kneel", AnimationParameterType.Bool),
        ("Death", AnimationParameterType.Trigger), ("Cheer", AnimationParameterType.Trigger),
        ("aim_x", AnimationParameterType.Float), ("aim_y", AnimationParameterType.Float));

    public static AnimationControllerAsset PlayerVehicle() => With(
        ("Death", AnimationParameterType.Trigger), ("Hit", AnimationParameterType.Trigger));

    public static AnimationControllerAsset EnemyVehicle() => With(
        ("Hit", AnimationParameterType.Trigger), ("SpinR", AnimationParameterType.Trigger), ("SpinL", AnimationParameterType.Trigger));

    public static AnimationControllerAsset EnemyPiece() => With(
        ("SlideBack", AnimationParameterType.Trigger), ("SlideLeft", AnimationParameterType.Trigger), ("SlideRight", AnimationParameterType.Trigger));

    public static AnimationControllerAsset EnemyGunner() => With(("Shoot", AnimationParameterType.Trigger));

    public static AnimationController Add(SceneObject o, AnimationControllerAsset asset)
    {
        var c = o.AddComponent<AnimationController>();
        c.controller = asset;
        return c;
    }
}
