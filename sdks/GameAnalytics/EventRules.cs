namespace GameAnalyticsSdk;

/// <summary>
/// The collection API's rules for what a client may send, checked before an event is recorded: an event id is one
/// to five parts (design) or one to three after the status (progression) joined by ':', each part 1–64 characters
/// of letters, digits, space and <c>-_.()!?</c>; a custom user id is 1–64 characters, a build 1–32, an error
/// message at most 8192. Each check answers none for a valid value, otherwise why it is refused.
/// </summary>
public static class EventRules
{
    public const int MaxPartLength = 64;
    public const int MaxDesignParts = 5;
    public const int MaxProgressionParts = 3;
    public const int MaxCustomIdLength = 64;
    public const int MaxBuildLength = 32;
    public const int MaxErrorMessageLength = 8192;

    public static string? DesignIdProblem(string? id) => PartsProblem(id, MaxDesignParts);

    /// <summary>The progression after its status: "world_1", "world_1:level_3" or three parts.</summary>
    public static string? ProgressionProblem(string? progression) => PartsProblem(progression, MaxProgressionParts);

    public static string? CustomIdProblem(string? id) =>
        string.IsNullOrEmpty(id) ? "it is empty" : id.Length > MaxCustomIdLength ? $"it is longer than {MaxCustomIdLength} characters" : null;

    public static string? BuildProblem(string? build) =>
        string.IsNullOrEmpty(build) ? "it is empty" : build.Length > MaxBuildLength ? $"it is longer than {MaxBuildLength} characters" : null;

    private static string? PartsProblem(string? id, int maxParts)
    {
        if (string.IsNullOrEmpty(id)) return "it is empty";
        int parts = 1, length = 0;
        foreach (char c in id)
        {
            if (c == ':')
            {
                if (length == 0) return "it has an empty part";
                if (++parts > maxParts) return $"it has more than {maxParts} parts";
                length = 0;
                continue;
            }
            if (!IsPartCharacter(c)) return $"'{c}' is not allowed (letters, digits, space and -_.()!? only)";
            if (++length > MaxPartLength) return $"a part is longer than {MaxPartLength} characters";
        }
        return length == 0 ? "it has an empty part" : null;
    }

    private static bool IsPartCharacter(char c) =>
        c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or ' ' or '-' or '_' or '.' or '(' or ')' or '!' or '?';
}
