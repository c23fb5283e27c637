/*
 * Takes one boolean key through set, read, remove and check on the first frame. The order matters:
 * the read needs the stored value, and the last check reports on the removal.
 */
using Engine;
using Engine.Injection;
using Quarvel.Lite.Utils;

namespace Quarvel.Lite.Samples;

/// <summary>Stores, reads and removes a value through the injected save system, logging each step.</summary>
public sealed class SampleSaveSystemUser : Behaviour
{
    private const string Tag = "[SampleSaveSystemUser]: ";
    private const string BooleanKey = "VeroRevazed_Boolean";

    private ISaveSystem _saveSystem = null!;
    private ILogger _logger = null!;

    [Inject]
    public void Construct(ISaveSystem saveSystem, ILogger logger)
    {
        _saveSystem = saveSystem;
        _logger = logger;
    }

    protected override void OnFirstFrame()
    {
        _logger.Log(Tag + "Logger is working/bind correctly");
        _saveSystem.SetValue(BooleanKey, true, SaveMode.Force, saved => _logger.Log(Tag + "Sample boolean saved:" + saved));
        // The fallback is the opposite of the value stored above, so True here shows that the
        // stored value was found.
        _logger.Log(Tag + "Sample boolean get: " + _saveSystem.GetValue(BooleanKey, false));
        _saveSystem.RemoveKey(BooleanKey, SaveMode.Force);
        _logger.Log(Tag + "Sample boolean is saved: " + _saveSystem.HasKey(BooleanKey));
    }
}
