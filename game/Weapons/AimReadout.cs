using Engine.Physics;
using Engine.UI;

/// <summary>
/// Tells the player where the aimed shot will land and what it will do. While the preview arc shows, a marker is
/// drawn over the world at its impact point (never hidden by the vehicle it lands on, the same size at every
/// distance); when that point is on an enemy the vehicle lights up and a label beside the marker names the zone
/// and its reaction from the game's own death-reaction table; when the aim point is off screen an arrow at the
/// window's edge points to it.
/// </summary>
public sealed class AimReadout : Behaviour
{
    [Authored] internal GameManager _manager = null!;
    [Authored] internal ProjecileArc _arc = null!;
    [Authored] internal HitZoneNames _names = null!;
    [Authored] internal UIWorldAnchor _marker = null!;
    [Authored] internal UIText _label = null!;
    [Authored] internal UIWorldAnchor _arrow = null!;

    /// <summary>
    /// The marker's look on a hit zone, on a vehicle's body and off the enemies: each its own shape (and tint), so
    /// what the shot will strike reads without telling colours apart.
    /// </summary>
    [Authored] internal MarkerLook _zoneMarker = new(), _bodyMarker = new(), _groundMarker = new();

    /// <summary>Kept at the aim point while aiming, so the shot's view can look at where the shot will land.</summary>
    [Authored] internal Transform? _shotFocus;

    /// <summary>Emission the aimed-at vehicle is lit to, at the bottom and top of its pulse.</summary>
    [Authored] internal float _glowMin = 0.35f, _glowMax = 0.6f;

    /// <summary>Pulses of the glow per second.</summary>
    [Authored] internal float _glowRate = 2f;

    /// <summary>How far above the marker the label sits, in reference pixels (its x is unused: the label centres on the marker).</summary>
    [Authored] internal Vector2 _labelOffset = new(0f, 70f);

    /// <summary>The widest the label may be, in reference pixels; narrower in a narrow window.</summary>
    [Authored] internal float _labelWidth = 900f;

    // Kept between the label and the window's sides, in reference pixels.
    private const float LabelMargin = 20f;

    private readonly VehicleHighlight _highlight = new();
    private UIRect? _labelRect;
    private UIImage? _markerImage;
    private Canvas? _canvas;

    /// <summary>The vehicle the aim is on, or none.</summary>
    internal Enemy? Target => _highlight.Target;

    /// <summary>The label beside the marker names what the aimed shot will do (as of the last frame's readout).</summary>
    internal bool LabelShown => _label.SceneObject.ActiveInHierarchy;

    protected override void OnCreate()
    {
        _labelRect = _label.GetComponent<UIRect>();
        _markerImage = _marker.GetComponent<UIImage>();
        _canvas = _label.GetComponentInParent<Canvas>();
        Hide();
    }

    protected override void OnDeactivate() => _highlight.Clear();

    protected override void OnLateUpdate()
    {
        if (!_arc.SceneObject.ActiveInHierarchy)
        {
            Hide();
            return;
        }
        var collider = _arc.HitCollider;
        _arrow.SceneObject.SetActive(true);
        _arrow.worldPosition = _arc.AimPoint;
        _marker.SceneObject.SetActive(collider is not null);
        _marker.worldPosition = _arc.AimPoint;
        if (_shotFocus is not null) _shotFocus.Position = _arc.AimPoint;

        string text = LabelFor(collider, out var enemy);
        ShowMarker(enemy is null ? _groundMarker : ReferenceEquals(text, _names.bodyText) ? _bodyMarker : _zoneMarker);
        _label.SceneObject.SetActive(text.Length > 0);
        _label.Text = text;
        PlaceLabel();
        float pulse = 0.5f + 0.5f * MathF.Sin(GameTime.Time * _glowRate * MathF.Tau);
        _highlight.Set(enemy, _glowMin + (_glowMax - _glowMin) * pulse);
    }

    /// <summary>The label for the arc ending on <paramref name="collider"/>, and the living enemy it belongs to; empty off the enemies.</summary>
    internal string LabelFor(Collider? collider, out Enemy? enemy)
    {
        enemy = null;
        if (collider is null) return "";
        var struck = collider.SceneObject;
        if (struck.Layer == Projectile.HitZoneLayer && struck.GetComponent<HitLocation>() is { } zone)
        {
            enemy = struck.GetComponentInParent<Enemy>();
            if (enemy is null || !enemy.IsAlive()) return "";
            return _names.AimText(zone.type, _manager.ReactionFor(zone.type));
        }
        if (struck.Layer is Projectile.EnemyBodyLayer or Projectile.EnemyCabinLayer
            && (struck.GetComponent<Enemy>() ?? collider.AttachedRigidBody?.SceneObject.GetComponent<Enemy>()) is { } body && body.IsAlive())
        {
            enemy = body;
            return _names.bodyText;
        }
        return "";
    }

    private void ShowMarker(MarkerLook look)
    {
        if (_markerImage is null || string.IsNullOrEmpty(look.sprite)) return;
        _markerImage.sprite = look.sprite;
        _markerImage.color = look.color;
    }

    // Above the marker, centred on it as far as the window allows, so a long label never runs off an edge.
    private void PlaceLabel()
    {
        if (_labelRect is null || _canvas is null) return;
        var markerRect = _marker.GetComponent<UIRect>();
        if (markerRect is null) return;
        float scale = MathF.Max(_canvas.ScaleFactor, 1e-3f);
        float screenWidth = EngineRuntime.Current.Display.Width / scale;
        float width = MathF.Min(_labelWidth, screenWidth - 2f * LabelMargin);
        float markerX = markerRect.ScreenRect.Center.X / scale;
        float centre = Math.Clamp(markerX, LabelMargin + width * 0.5f, screenWidth - LabelMargin - width * 0.5f);
        _labelRect.sizeDelta = new Vector2(width, _labelRect.sizeDelta.Y);
        _labelRect.anchoredPosition = new Vector2(centre - markerX, _labelOffset.Y);
    }

    private void Hide()
    {
        _marker.SceneObject.SetActive(false);
        _arrow.SceneObject.SetActive(false);
        _highlight.Clear();
    }
}
