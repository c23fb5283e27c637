using Engine.Animation;

/// <summary>
/// Jiggles its object around the resting place it had at creation, scaled by an envelope over the shake's time and
/// by the player's shake strength (none at 0, for players whom motion troubles).
/// </summary>
public sealed class Shake : Behaviour
{
    [Authored] private float _amplitude = 1f;
    [Authored] private float _duration = 1f;
    [Authored] private AnimationCurve _envelope = new();
    private Vector3 _originalPosition;

    protected override void OnCreate() => _originalPosition = Transform.LocalPosition;

    public void Play() => StartRoutine(ShakeRoutine());

    /// <summary>Ends every shake at once (and every other routine of this component) at the resting place.</summary>
    public void Stop()
    {
        StopAllRoutines();
        Transform.LocalPosition = _originalPosition;
    }

    private IEnumerator ShakeRoutine()
    {
        float timer = 0f;
        var random = Platform.Random;
        while (timer < _duration)
        {
            timer += GameTime.DeltaTime;
            Vector3 d = random.OnUnitSphere();
            float r = random.Range(0f, _amplitude);
            float e = _envelope.Evaluate(timer / _duration);
            // The draws are made whatever the strength, so the shared generator's sequence does not depend on a setting.
            Transform.LocalPosition = _originalPosition + d * r * e * Platform.Settings.ShakeStrength.Value;
            yield return null;
        }
        Transform.LocalPosition = _originalPosition;
    }
}
