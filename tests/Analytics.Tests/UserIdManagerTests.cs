/*
 * Checks how UserIdManager makes, stores and recovers the user id. Each call uses a new manager,
 * so agreement between calls has to come from what is kept outside the instance, chiefly the file
 * in the data folder.
 */
using Quarvel.Analytics;

namespace Analytics.Tests;

[Collection("Process-wide state")]
public sealed class UserIdManagerTests : IDisposable
{
    private readonly AnalyticsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private string IdFile => Path.Combine(_fixture.Engine.DataPath, "Analytics");

    [Fact]
    public void TheIdIsTheDeviceHashStoredOnceAndTheSameAfterARestart()
    {
        string id = new UserIdManager().GetUserId();

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Equal(SHA256Util.Hash(Platform.DeviceUniqueIdentifier), id);
        // The value is JSON text inside a JSON string, so the id's own quotes appear escaped in
        // the file.
        Assert.Contains("\"userId\":\"\\\"" + id + "\\\"\"", File.ReadAllText(IdFile), StringComparison.Ordinal);

        // A restart separates the stored id from anything the running engine held.
        _fixture.Engine.Restart();
        Assert.Equal(id, new UserIdManager().GetUserId());
        Assert.Equal(id, new UserIdManager().GetUserId());
    }

    [Fact]
    public void AStoredIdIsReturnedAsItIsWithoutHashingAgain()
    {
        File.WriteAllText(IdFile, "{\"userId\":\"\\\"kept-id\\\"\"}");
        Assert.Equal("kept-id", new UserIdManager().GetUserId());
        Assert.Equal("kept-id", new UserIdManager().GetUserId());
    }

    /// <summary>
    /// In turn: a broken file, a stored null, an empty id, and an array where a string belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"userId\":\"null\"}")]
    [InlineData("{\"userId\":\"\\\"\\\"\"}")]
    [InlineData("{\"userId\":\"[1,2]\"}")]
    public void ADamagedOrUnusableIdIsMadeAgainFromTheDevice(string file)
    {
        string id = new UserIdManager().GetUserId();
        File.WriteAllText(IdFile, file);
        // Asked twice, to show that the remade id also stays stable afterwards.
        Assert.Equal(id, new UserIdManager().GetUserId());
        Assert.Equal(id, new UserIdManager().GetUserId());
    }
}
