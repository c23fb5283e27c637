using Engine.UI;

/// <summary>
/// Shows the player what every shot and every enemy shot did: a short label in the world at each hit (the zone's
/// name, the damage, "MISS" for a shot that ends having harmed nothing, "CRUSH ×N" along a chain), bars over
/// damaged enemies, a wreck, a brief hit-stop and a camera kick for a vehicle destroyed, and for each enemy shot
/// a tracer to the convoy, its loss over the truck and a red flash at the window's edges. The game reports to it
/// through <see cref="GameManager"/>; it changes nothing in play.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    [Authored] internal GameManager _manager = null!;
    [Authored] internal HitZoneNames _names = null!;
    [Authored] internal List<UIWorldAnchor> _labels = new();
    [Authored] internal UIWorldAnchor _healthBar = null!;
    [Authored] internal List<SceneObject> _tracers = new();
    [Authored] internal UIOpacity _edgeFlash = null!;
    [Authored] internal Shake? _cameraKick;

    /// <summary>Where the convoy's losses rise from and the enemies' tracers end.</summary>
    [Authored] internal Transform _convoy = null!;
    [Authored] internal Vector3 _convoyOffset = new(0f, 2.5f, 0f);

    [Authored] internal LabelLook _zoneLook = new();
    [Authored] internal LabelLook _damageLook = new();
    [Authored] internal LabelLook _missLook = new();
    [Authored] internal LabelLook _crushLook = new();
    [Authored] internal LabelLook _convoyLook = new();
    [Authored] internal float _labelSeconds = 1.1f;
    [Authored] internal float _labelRise = 2f;
    [Authored] internal Vector3 _labelOffset = new(0f, 2f, 0f);
    [Authored] internal string _missText = "MISS";
    [Authored] internal string _crushText = "CRUSH";
    [Authored] internal string _chainFormat = "CRUSH ×{0}";
    [Authored] internal string _damageFormat = "−{0}";

    [Authored] internal Vector3 _healthBarOffset = new(0f, 3f, 0f);
    [Authored] internal float _tracerSeconds = 0.16f;
    [Authored] internal float _flashSeconds = 0.45f;
    [Authored] internal float _flashAlpha = 0.85f;

    /// <summary>The share of the edge flash's opacity kept while the player asks for fewer flashes.</summary>
    [Authored] internal float _fewerFlashesShare = 0.25f;

    /// <summary>Real seconds the game runs slowed after a vehicle is destroyed, and how slow, at the player's full hit-stop strength.</summary>
    [Authored] internal float _hitStopSeconds = 0.08f;
    [Authored] internal float _hitStopScale = 0.05f;

    [Authored] internal Wreck.Look _wreck = new();

    private FloatingLabels _floating = null!;
    private HealthBars _bars = null!;

    /// <summary>The health bars over the damaged enemies, as drawn.</summary>
    internal HealthBars Bars => _bars;
    private Tracers _tracerPool = null!;
    private NumberTexts _damageTexts = null!;
    private NumberTexts _chainTexts = null!;
    private readonly List<MeshRenderer> _scratch = new(32);
    private int _crushes;
    private bool _shotHarmed;
    private float _flashLeft;
    private float _stopLeft;
    private bool _stopping;
    private float _stopScale = 1f;
    private readonly (float Seconds, int Damage)[] _arrivals = new (float, int)[8];

    protected override void OnCreate()
    {
        _floating = new FloatingLabels(_labels) { Lifetime = _labelSeconds, Rise = _labelRise };
        _bars = new HealthBars(_healthBar) { Offset = _healthBarOffset };
        _tracerPool = new Tracers(_tracers) { FlightSeconds = _tracerSeconds };
        _damageTexts = new NumberTexts(_damageFormat);
        _chainTexts = new NumberTexts(_chainFormat);
        _edgeFlash.SceneObject.SetActive(false);
    }

    protected override void OnDeactivate() => EndHitStop();

    protected override void OnUpdate()
    {
        float dt = GameTime.DeltaTime;
        _floating.Update(dt);
        _tracerPool.Update(dt);
        UpdateArrivals(dt);
        UpdateFlash(dt);
        if (_stopping)
        {
            _stopLeft -= GameTime.UnscaledDeltaTime;
            if (_stopLeft <= 0f) EndHitStop();
        }
    }

    protected override void OnLateUpdate() => _bars.Update(_manager._enemies);

    /// <summary>A turn's shot begins: the chain count and the harm done start again.</summary>
    internal void OnShotStart()
    {
        _crushes = 0;
        _shotHarmed = false;
    }

    /// <summary>A projectile struck one of <paramref name="enemy"/>'s zones.</summary>
    internal void OnZoneHit(Enemy enemy, HitLocation zone)
    {
        _shotHarmed = true;
        _floating.Show(_names.HitText(zone.type), zone.Transform.Position + _labelOffset, _zoneLook);
    }

    /// <summary>A projectile or its explosion took <paramref name="damage"/> hit points from <paramref name="enemy"/>.</summary>
    internal void OnDamage(Enemy enemy, int damage)
    {
        if (damage <= 0) return;
        _shotHarmed = true;
        _floating.Show(_damageTexts[damage], enemy.Transform.Position + _labelOffset, _damageLook);
    }

    /// <summary>A sliding vehicle crushed <paramref name="enemy"/>; the label counts the crushes of this shot.</summary>
    internal void OnCrush(Enemy enemy)
    {
        _shotHarmed = true;
        _crushes++;
        _floating.Show(_crushes < 2 ? _crushText : _chainTexts[_crushes], enemy.Transform.Position + _labelOffset, _crushLook);
    }

    /// <summary>A projectile of the shot ended at <paramref name="at"/>; the last one of a shot that harmed nothing says so.</summary>
    internal void OnProjectileEnded(Vector3 at, bool lastOfShot)
    {
        if (!lastOfShot || _shotHarmed) return;
        _floating.Show(_missText, at + _labelOffset, _missLook);
        // Said once per shot.
        _shotHarmed = true;
    }

    /// <summary>
    /// <paramref name="enemy"/>'s vehicle is destroyed now (still showing as it was): its wreck stays a moment,
    /// the game stops for a blink and the camera kicks.
    /// </summary>
    internal void OnVehicleDestroyed(Enemy enemy)
    {
        Wreck.SpawnFrom(enemy.SceneObject, _wreck, _scratch);
        _cameraKick?.Play();
        StartHitStop();
    }

    /// <summary>An enemy fired at the convoy, which lost <paramref name="damage"/> hit points: a tracer flies, and the loss and the flash show as it arrives.</summary>
    internal void OnConvoyHit(Enemy attacker, int damage)
    {
        _tracerPool.Fire(attacker._shooterPosition.Position, ConvoyPoint);
        // The loss shows when the tracer arrives.
        for (int i = 0; i < _arrivals.Length; i++)
        {
            if (_arrivals[i].Damage != 0) continue;
            _arrivals[i] = (_tracerSeconds, damage);
            return;
        }
        ShowConvoyLoss(damage);
    }

    private Vector3 ConvoyPoint => _convoy.Position + _convoyOffset;

    private void ShowConvoyLoss(int damage)
    {
        _floating.Show(_damageTexts[damage], ConvoyPoint, _convoyLook);
        _flashLeft = _flashSeconds;
        _edgeFlash.SceneObject.SetActive(true);
        UpdateFlash(0f);
    }

    private void UpdateArrivals(float dt)
    {
        for (int i = 0; i < _arrivals.Length; i++)
        {
            if (_arrivals[i].Damage == 0) continue;
            _arrivals[i].Seconds -= dt;
            if (_arrivals[i].Seconds > 0f) continue;
            int damage = _arrivals[i].Damage;
            _arrivals[i] = default;
            ShowConvoyLoss(damage);
        }
    }

    /// <summary>The labels showing now.</summary>
    internal void ShownLabels(List<string> results) => _floating.Showing(results);

    /// <summary>Raised with each label's text as it appears.</summary>
    internal event Action<string>? LabelShown
    {
        add => _floating.Shown += value;
        remove => _floating.Shown -= value;
    }

    internal int TracersFlying => _tracerPool.Flying;

    internal UIWorldAnchor? HealthBar(int enemyIndex) => _bars.Bar(enemyIndex);

    private void UpdateFlash(float dt)
    {
        if (!_edgeFlash.SceneObject.ActiveSelf) return;
        _flashLeft -= dt;
        if (_flashLeft <= 0f || _flashSeconds <= 0f)
        {
            _edgeFlash.SceneObject.SetActive(false);
            return;
        }
        float f = _flashLeft / _flashSeconds;
        float share = Platform.Settings.FewerFlashes.Value ? _fewerFlashesShare : 1f;
        _edgeFlash.alpha = _flashAlpha * share * f * f;
    }

    // Only from full speed, and back only from its own slow-down, so a pause that stops time is never undone.
    // The player's strength shortens the blink and makes it less slow, down to none at 0.
    private void StartHitStop()
    {
        float strength = Platform.Settings.HitStopStrength.Value;
        if (_hitStopSeconds <= 0f || strength <= 0f) return;
        if (!_stopping)
        {
            if (GameTime.TimeScale != 1f) return;
            _stopping = true;
        }
        // At full strength exactly the authored slow-down, so play is the same as before the setting existed.
        _stopScale = strength >= 1f ? _hitStopScale : 1f - (1f - _hitStopScale) * strength;
        GameTime.TimeScale = _stopScale;
        _stopLeft = _hitStopSeconds * strength;
    }

    private void EndHitStop()
    {
        if (!_stopping) return;
        _stopping = false;
        _stopLeft = 0f;
        if (GameTime.TimeScale == _stopScale) GameTime.TimeScale = 1f;
    }

    protected override void OnDestroyed() => EndHitStop();
}
