using System.Numerics;
using Engine;
using Engine.Physics;

namespace Convoy.Playtest;

/// <summary>
/// What a person at the window can see of the loaded game, and nothing more: the formation's vehicles where they
/// stand with their zones' parts, each health bar as it is drawn, the turn's weapon by its icon, the gun's aim,
/// and for any aim the preview arc's landing with the zone label and the lit vehicle it would show. Hit points,
/// damage and blast figures stay hidden. The headless players choose their shots through this alone.
/// </summary>
public sealed class ScreenView
{
    private readonly GameManager _manager;
    private readonly AimReadout _readout;
    private readonly List<SeenVehicle> _vehicles = new();
    private readonly List<BoxCollider> _colliders = new();

    /// <param name="manager">The hub of the loaded game scene; the view reads its scene, never its figures.</param>
    public ScreenView(GameManager manager)
    {
        _manager = manager;
        _readout = FindReadout() ?? throw new InvalidOperationException("The game scene shows no aim readout.");
    }

    /// <summary>The vehicles on the road, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<SeenVehicle> Vehicles => _vehicles;

    /// <summary>The icon of the turn's weapon: its index in the weapon queue's pictures.</summary>
    public int Weapon => _manager._currentWeaponIdx;

    /// <summary>Where the gun points now: pitch and yaw in degrees, as the gunner holds them.</summary>
    public (float Pitch, float Yaw) Gun => (_manager._shooter._xRot, _manager._shooter._yRot);

    /// <summary>The muzzle's position, which a person watches settle before aiming.</summary>
    public Vector3 Muzzle => _manager._shooter.ShootPoint();

    /// <summary>Looks at the road again: the vehicles still in play (not wrecked, not sliding) and their health bars.</summary>
    public void Refresh()
    {
        _vehicles.Clear();
        var bars = _manager._feedback?.Bars;
        var enemies = _manager._enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var piece = enemies[i].piece;
            // A destroyed vehicle leaves only its wreck; a sliding one is already on its way out.
            if (!piece.SceneObject.ActiveInHierarchy || piece.IsCrushing()) continue;
            var zones = new List<SeenZone>(6);
            _colliders.Clear();
            piece.SceneObject.GetComponentsInChildren(_colliders);
            foreach (var collider in _colliders)
            {
                if (collider.SceneObject.GetComponent<HitLocation>() is not { } zone) continue;
                zones.Add(new SeenZone(zone.type, collider.Transform.TransformPoint(collider.center)));
            }
            var body = piece.GetComponent<BoxCollider>();
            Vector3 centre = body is null ? piece.Transform.Position : piece.Transform.TransformPoint(body.center);
            _vehicles.Add(new SeenVehicle(i, enemies[i].GridPosition(), centre, bars?.ShownFill(i) ?? 1f, zones));
        }
    }

    /// <summary>What the zone label says a zone does when struck, as the game's own table makes it read.</summary>
    public GameManager.DeathReaction Reaction(HitLocation.Location zone) => _manager.ReactionFor(zone);

    /// <summary>The zone label's text while the reticle is on <paramref name="zone"/>.</summary>
    public string ZoneLabel(HitLocation.Location zone) => _readout._names.AimText(zone, Reaction(zone));

    /// <summary>What the screen would show with the gun at <paramref name="pitch"/> and <paramref name="yaw"/>, the turn's weapon loaded.</summary>
    public Sight Look(float pitch, float yaw)
    {
        float speed = _manager._weapons[_manager._currentWeaponIdx].projectilePrefab.Speed();
        var (muzzle, velocity) = _manager._shooter.LaunchAt(pitch, yaw, speed);
        if (!_manager._arc.PredictLanding(muzzle, velocity, _manager._arcStep, out var landing, out _, out _))
            return new Sight(false, "", -1, landing.Point);
        string label = _readout.LabelFor(landing.Collider, out var lit);
        return new Sight(true, label, lit is null ? -1 : _manager._enemies.IndexOf(lit.ebase), landing.Point);
    }

    /// <summary>The aim that puts the reticle on <paramref name="point"/> (within the gun's limits), as a person drags it there.</summary>
    public (float Pitch, float Yaw) AimAt(Vector3 point)
    {
        float speed = _manager._weapons[_manager._currentWeaponIdx].projectilePrefab.Speed();
        return AimSolver.Solve(_manager._shooter, speed, PhysicsWorld.Gravity, point);
    }

    private static AimReadout? FindReadout() => EngineRuntime.Current.Scenes.ActiveScene.FindComponent<AimReadout>();
}

/// <summary>A vehicle as the screen shows it: which one (registration order), its grid cell, its body's middle, its health bar (1 while none shows) and its zones' parts.</summary>
public sealed record SeenVehicle(int Id, Int2 Cell, Vector3 Centre, float Health, IReadOnlyList<SeenZone> Zones);

/// <summary>One hit zone's part of a vehicle (a tyre, the driver, the engine) and where its middle is.</summary>
public readonly record struct SeenZone(HitLocation.Location Zone, Vector3 Centre);

/// <summary>What the preview shows for one aim: whether the arc lands, the zone label, the lit vehicle (-1 for none) and the landing point.</summary>
public readonly record struct Sight(bool Landed, string Label, int Vehicle, Vector3 Point);
