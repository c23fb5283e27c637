using Engine;
using Quarvel.Lite.Utils;

namespace Quarvel.Analytics;

/// <summary>
/// The install's stable analytics user id: the SHA-256 of the device's unique identifier, made once and then
/// kept under "userId" in the save file "Analytics" (no cooldown, no hash). The file is rewritten on every call.
/// Failures to write the file reach the caller.
/// </summary>
public sealed class UserIdManager
{
    private const string _userIdKey = "userId";

    private readonly ISaveSystem _saveSystem;

    public UserIdManager()
    {
        _saveSystem = new SaveSystemJson("Analytics", false, 1.0f, false, null);
    }

    public string GetUserId()
    {
        // A stored id that is null or empty (a damaged file) is made again, like a missing one.
        string userId = _saveSystem.HasKey(_userIdKey) ? _saveSystem.GetValue(_userIdKey, string.Empty) : string.Empty;
        if (userId.Length == 0) userId = SHA256Util.Hash(Platform.DeviceUniqueIdentifier);
        _saveSystem.SetValue(_userIdKey, userId, SaveMode.Normal, null);
        return userId;
    }
}
