namespace Engine.Tests;

/// <summary>Engine options for tests whose authored files name the components and data assets this test assembly defines.</summary>
internal static class TestAssemblyOptions
{
    public static EngineOptions Authored { get; } = new() { AuthoredAssemblies = [typeof(TestAssemblyOptions).Assembly] };
}
