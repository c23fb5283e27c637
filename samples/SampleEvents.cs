namespace Quarvel.Lite.Samples;

/// <summary>Messages without data, sent through the message broker.</summary>
public enum SampleEvents
{
    Test1 = 0,
    Test2 = 1,
    Test3 = 2,
}
