/// <summary>Hides a list of objects on creation and reveals them one by one with random pauses.</summary>
public sealed class DelayedActivationSequence : Behaviour
{
    public float startDelay = 0.2f;
    public float seqMinDelay = 0.25f;
    public float seqMaxDelay = 0.75f;
    [Authored] private List<SceneObject> _objects = new();

    protected override void OnCreate()
    {
        foreach (var o in _objects) o.SetActive(false);
        StartRoutine(ActivationRoutine());
    }

    private IEnumerator ActivationRoutine()
    {
        yield return new WaitSeconds(startDelay);
        for (int i = 0; i < _objects.Count; i++)
        {
            _objects[i].SetActive(true);
            yield return new WaitSeconds(Platform.Random.Range(seqMinDelay, seqMaxDelay));
        }
    }
}
