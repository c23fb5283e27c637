namespace Quarvel.Lite.Samples;

/// <summary>A message with data, sent through the message broker.</summary>
public struct SampleEvent2
{
    public int arg1;
    public string arg2;
}
