/// <summary>
/// What the player reads about hit zones: each zone's name and what each death reaction does, joined into the
/// aim's label ("LEFT TYRE — SWERVES LEFT ←") and the hit's label ("LEFT TYRE!"). Every text is built once, when
/// the asset loads, so showing one costs nothing.
/// </summary>
public sealed class HitZoneNames : DataAsset
{
    public sealed class Zone
    {
        public HitLocation.Location location;
        public string name = "";
    }

    public sealed class Reaction
    {
        public GameManager.DeathReaction reaction;
        public string phrase = "";
    }

    public List<Zone> zones = new();
    public List<Reaction> reactions = new();

    /// <summary>Between a zone's name and its reaction's phrase.</summary>
    public string separator = " — ";

    /// <summary>After a zone's name when it is struck.</summary>
    public string hitSuffix = "!";

    /// <summary>The aim's label on a vehicle's body, away from its zones.</summary>
    public string bodyText = "";

    private static readonly int ZoneCount = Enum.GetValues<HitLocation.Location>().Length;
    private static readonly int ReactionCount = Enum.GetValues<GameManager.DeathReaction>().Length;
    private string[] _aim = [];
    private string[] _hit = [];

    protected override void OnLoaded() => Build();

    /// <summary>The aim's label for a zone whose table entry gives <paramref name="reaction"/>: the name alone when the reaction has no phrase.</summary>
    public string AimText(HitLocation.Location location, GameManager.DeathReaction reaction)
    {
        if (_aim.Length == 0) Build();
        int z = (int)location, r = (int)reaction;
        if ((uint)z >= (uint)ZoneCount) return "";
        if ((uint)r >= (uint)ReactionCount) r = (int)GameManager.DeathReaction.Unknown;
        return _aim[z * ReactionCount + r];
    }

    /// <summary>The label shown where a zone is struck ("ENGINE!").</summary>
    public string HitText(HitLocation.Location location)
    {
        if (_hit.Length == 0) Build();
        int z = (int)location;
        return (uint)z < (uint)ZoneCount ? _hit[z] : "";
    }

    private void Build()
    {
        _aim = new string[ZoneCount * ReactionCount];
        _hit = new string[ZoneCount];
        for (int z = 0; z < ZoneCount; z++)
        {
            string name = NameOf((HitLocation.Location)z);
            _hit[z] = name.Length == 0 ? "" : name + hitSuffix;
            for (int r = 0; r < ReactionCount; r++)
            {
                string phrase = PhraseOf((GameManager.DeathReaction)r);
                _aim[z * ReactionCount + r] = phrase.Length == 0 || name.Length == 0 ? name : name + separator + phrase;
            }
        }
    }

    private string NameOf(HitLocation.Location location)
    {
        foreach (var z in zones)
            if (z is not null && z.location == location) return z.name ?? "";
        return "";
    }

    private string PhraseOf(GameManager.DeathReaction reaction)
    {
        foreach (var r in reactions)
            if (r is not null && r.reaction == reaction) return r.phrase ?? "";
        return "";
    }
}
