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

    /// <summary>Kept at the aim point while aiming, so the shot's view can look at where the shot will land.</summary>
    [Authored] internal Transform? _shotFocus;

    /// <summary>Emission the aimed-at vehicle is lit to, at the bottom and top of its pulse.</summary>
    [Authored] internal float _glowMin = 0.35f, _glowMax = 0.6f;

    /// <summary>Pulses of the glow per second.</summary>
    [Authored] internal float _glowRate = 2f;

    /// <summary>Where the label sits from the marker, in reference pixels; mirrored when the marker is on the right of the window.</summary>
    [Authored] internal Vector2 _labelOffset = new(40f, 40f);

    private readonly VehicleHighlight _highlight = new();
    private UIRect? _labelRect;

    /// <summary>The vehicle the aim is on, or none.</summary>
    internal Enemy? Target => _highlight.Target;

    protected override void OnCreate()
    {
        _labelRect = _label.GetComponent<UIRect>();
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
        if (struck.Layer == Projectile.EnemyBodyLayer && struck.GetComponent<Enemy>() is { } body && body.IsAlive())
        {
            enemy = body;
            return _names.bodyText;
        }
        return "";
    }

    // On the marker's right, or its left when the marker is in the right part of the window, so it stays inside.
    private void PlaceLabel()
    {
        if (_labelRect is null) return;
        var markerRect = _marker.GetComponent<UIRect>();
        bool right = markerRect is not null && markerRect.ScreenRect.Center.X > EngineRuntime.Current.Display.Width * 0.55f;
        _labelRect.pivot = new Vector2(right ? 1f : 0f, 0.5f);
        _labelRect.anchoredPosition = new Vector2(right ? -_labelOffset.X : _labelOffset.X, _labelOffset.Y);
        _label.alignment = right ? UITextAlignment.MiddleRight : UITextAlignment.MiddleLeft;
    }

    private void Hide()
    {
        _marker.SceneObject.SetActive(false);
        _arrow.SceneObject.SetActive(false);
        _highlight.Clear();
    }
}
