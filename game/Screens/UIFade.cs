/*
 * Lowers the opacity component found at creation a little each frame, then deactivates the object;
 * callers use FadeAway or start FadeRoutine on this component themselves.
 */
using Engine.UI;

/// <summary>Fades one UI element from opaque to transparent, then hides it.</summary>
public sealed class UIFade : Behaviour
{
    private UIOpacity? _cr;

    protected override void OnCreate()
    {
        _cr = GetComponent<UIOpacity>();
        if (_cr is null) Log.Error($"UIFade on '{Name}' needs a UIOpacity on the same object.");
    }

    public void FadeAway(float duration) => StartRoutine(FadeRoutine(duration));

    internal IEnumerator FadeRoutine(float duration)
    {
        float timer = 0f;
        // A duration of zero or less skips the loop, hiding the object at once.
        while (timer < duration)
        {
            timer += GameTime.DeltaTime;
            // Without a UIOpacity the wait still runs and the object is still hidden.
            if (_cr is not null) _cr.alpha = Maths.Lerp(1f, 0f, timer / duration);
            yield return null;
        }
        SceneObject.SetActive(false);
    }
}
