namespace Engine.UI;

/// <summary>
/// A pressable element. A press that starts and ends over the button (hit-tested through the layout, on the
/// button itself or a hit-testable graphic under it) clicks it: the authored <see cref="onClick"/> bindings run
/// in order, then <see cref="Clicked"/>. A binding that names no parameterless method is reported once and skipped;
/// an exception from one call is logged and the rest still run.
/// </summary>
public sealed class UIButton : UISelectable
{
    /// <summary>Methods called on click, in order.</summary>
    public List<UIBinding> onClick = new();

    private Action?[]? _resolved;
    private int _resolvedCount = -1;

    /// <summary>Raised on every click, after the authored bindings.</summary>
    public event Action? Clicked;

    /// <summary>Runs the bindings and <see cref="Clicked"/>; <see cref="UISelectable.Click"/> clicks the button as the pointer would.</summary>
    protected override void OnActivated()
    {
        Resolve();
        var resolved = _resolved!;
        for (int i = 0; i < resolved.Length; i++)
        {
            var call = resolved[i];
            if (call is null || !onClick[i].target.Exists()) continue;
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
        try
        {
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    // Bindings are resolved on the first click (after instantiation has remapped their targets) and kept.
    private void Resolve()
    {
        if (_resolved is not null && _resolvedCount == onClick.Count) return;
        _resolvedCount = onClick.Count;
        _resolved = new Action?[onClick.Count];
        for (int i = 0; i < onClick.Count; i++)
        {
            var binding = onClick[i];
            if (binding?.target is null)
            {
                Log.Error($"Button '{Name}': click binding {i} has no target.");
                continue;
            }
            _resolved[i] = NamedMethod.Bind(binding.target, binding.method ?? "");
            if (_resolved[i] is null) Log.Error($"Button '{Name}': {binding.target.GetType().Name} has no method '{binding.method}' without parameters.");
        }
    }
}
