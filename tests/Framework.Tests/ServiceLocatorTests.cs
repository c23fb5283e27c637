/*
 * Checks how the process-wide service locator answers registrations and lookups, through its
 * return values and the exact warnings it logs. Each test registers instances of the private
 * marker types on ServiceLocator.Instance and reads the log of the TestEngine held by the test
 * object. xUnit builds a new test object for each test and disposes it afterwards, so an engine
 * brackets each test.
 */
using Quarvel.Lite.AntiPattern;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

[Collection("Process-wide state")]
public sealed class ServiceLocatorTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private List<string> Warnings => _engine.Log.Messages(LogLevel.Warning);

    [Fact]
    public void A_second_registration_of_a_type_keeps_the_first_service_and_warns_once()
    {
        var first = new Audio();
        ServiceLocator.Instance.RegisterService<IAudio>(first);
        ServiceLocator.Instance.RegisterService<IAudio>(new Audio());

        // Comparing the whole list also shows that the first registration logged nothing. The plus
        // sign is how reflection writes a nested type, so moving or renaming these types changes
        // the expected text.
        Assert.Equal(["Service of type Framework.Tests.ServiceLocatorTests+IAudio already registered!"], Warnings);
        Assert.True(ServiceLocator.Instance.TryGetService<IAudio>(out var found));
        Assert.Same(first, found);
    }

    [Fact]
    public void A_service_is_found_only_by_the_type_it_was_registered_under()
    {
        var service = new Music();
        ServiceLocator.Instance.RegisterService<IMusic>(service);

        // Music implements IMusic, but the lookup goes by the exact type asked for, so the
        // concrete type misses and warns.
        Assert.False(ServiceLocator.Instance.TryGetService<Music>(out var byConcrete));
        Assert.Null(byConcrete);
        Assert.Equal(["Service of type Framework.Tests.ServiceLocatorTests+Music not found!"], Warnings);
        Assert.True(ServiceLocator.Instance.TryGetService<IMusic>(out var byInterface));
        Assert.Same(service, byInterface);
    }

    [Fact]
    public void A_missing_save_system_is_named_by_its_full_name()
    {
        Assert.False(ServiceLocator.Instance.TryGetService<ISaveSystem>(out var save));
        Assert.Null(save);
        Assert.Equal(["Service of type Quarvel.Lite.Utils.ISaveSystem not found!"], Warnings);
    }

    private interface IAudio;

    private sealed class Audio : IAudio;

    private interface IMusic;

    private sealed class Music : IMusic;
}
