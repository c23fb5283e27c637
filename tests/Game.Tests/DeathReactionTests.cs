/*
 * Checks what follows when one vehicle of a formation is struck in a particular zone: the reaction
 * chosen from the table, the neighbours marked as crushable, and the manager's counts of enemies
 * and running animations. Most tests build the grid with FullGrid, pick a vehicle by column and
 * row with At, find its zone object with Zone, and call OnHitLocation directly instead of firing a
 * shot. A sliding vehicle stays in the enemy count until OnExplode, while an exploding one leaves
 * it at once.
 */
using static GameManager;

namespace Game.Tests;

[Collection("Process-wide state")]
public class DeathReactionTests
{
    /// <summary>
    /// The list keeps the order of the entries, which matters when a zone is listed twice.
    /// </summary>
    private static List<DeathConfig> Table(params (HitLocation.Location zone, DeathReaction reaction)[] entries)
    {
        var list = new List<DeathConfig>();
        foreach (var (zone, reaction) in entries) list.Add(new DeathConfig { location = zone, reaction = reaction });
        return list;
    }

    /// <summary>
    /// One list is shared by all tests that pass no table of their own, so it must not be changed
    /// by a test.
    /// </summary>
    private static readonly List<DeathConfig> Standard = Table(
        (HitLocation.Location.Driver, DeathReaction.SlideBack),
        (HitLocation.Location.TireFL, DeathReaction.SlideLeft),
        (HitLocation.Location.TireBL, DeathReaction.SlideLeft),
        (HitLocation.Location.TireFR, DeathReaction.SlideRight),
        (HitLocation.Location.TireBR, DeathReaction.SlideRight),
        (HitLocation.Location.Engine, DeathReaction.Explode));

    /// <summary>A full 3 x 6 formation, built and registered.</summary>
    private static GameFixture FullGrid(List<DeathConfig>? reactions = null)
    {
        var cells = new List<(int, int)>();
        for (int r = 0; r < 6; r++)
            for (int c = 0; c < 3; c++) cells.Add((c, r));
        var game = GameFixture.Create(o =>
        {
            o.Levels = new[] { GameFixture.Formation(cells.ToArray()) };
            o.Reactions = reactions ?? Standard;
        });
        // This step lets the vehicles register, so that a test starts with all 18 in Enemies and
        // in _enemyCount.
        game.Step();
        return game;
    }

    /// <summary>
    /// Find gives null for a cell with no enemy, and the null-forgiving operator only silences the
    /// compiler, so a wrong cell shows up as a NullReferenceException at the next use.
    /// </summary>
    private static EnemyBase At(GameFixture game, int c, int r) => game.Enemies.Find(e => e.GridPosition() == new Int2(c, r))!;

    /// <summary>
    /// Relies on each zone being a child of the piece that is named exactly like its enum member,
    /// such as TireFL.
    /// </summary>
    private static HitLocation Zone(EnemyBase enemy, HitLocation.Location zone) =>
        enemy.piece.Transform.Find(zone.ToString())!.SceneObject.GetComponent<HitLocation>()!;

    private static List<Int2> Marked(GameFixture game) =>
        game.Enemies.FindAll(e => e.piece._canBeCrushed).ConvertAll(e => e.GridPosition());

    private static List<Int2> Cells(params (int c, int r)[] cells) => new List<(int c, int r)>(cells).ConvertAll(x => new Int2(x.c, x.r));

    /// <summary>
    /// The struck vehicle stands at column 1, row 2. SlideBack sweeps its own column through rows 3
    /// to 5. SlideLeft adds column 2 and SlideRight adds column 0, so left runs toward higher
    /// column numbers. Row 2 and the rows before it are never marked.
    /// </summary>
    public static TheoryData<HitLocation.Location, string, (int, int)[]> Slides => new()
    {
        { HitLocation.Location.Driver, "SlideBack", new[] { (1, 3), (1, 4), (1, 5) } },
        { HitLocation.Location.TireFL, "SlideLeft", new[] { (1, 3), (2, 3), (1, 4), (2, 4), (1, 5), (2, 5) } },
        { HitLocation.Location.TireFR, "SlideRight", new[] { (0, 3), (1, 3), (0, 4), (1, 4), (0, 5), (1, 5) } },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_marks_the_living_enemies_of_the_rows_beyond_it_in_its_path(HitLocation.Location zone, string animation, (int, int)[] expected)
    {
        using var game = FullGrid();
        var dying = At(game, 1, 2);
        dying.piece.OnHitLocation(Zone(dying, zone));

        var marked = Marked(game);
        // Marked follows the order of Enemies, so the cells are sorted by row and then column, the
        // order in which the expected cells are written.
        marked.Sort((a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
        Assert.Equal(Cells(expected), marked);
        Assert.Equal(1, game.Manager._enemyAnimations);
        // The vehicle is no longer alive but is still counted, because its slide has yet to end in
        // an explosion.
        Assert.Equal(18, game.Manager._enemyCount);
        Assert.True(dying._pieceAnimator.Enabled);
        Assert.True(dying._pieceAnimator.IsTriggerSet(animation));
        Assert.False(dying.piece.IsAlive());
        Assert.True(dying.piece.SceneObject.ActiveSelf);
        Assert.True(dying.piece.IsCrushing());
        Assert.Contains("Play death animation: " + animation, game.Engine.Log.Messages());
    }

    [Fact]
    public void A_slide_from_the_last_row_marks_nobody_but_still_runs()
    {
        using var game = FullGrid();
        var dying = At(game, 0, 5);
        dying.piece.OnHitLocation(Zone(dying, HitLocation.Location.TireFL));
        Assert.Empty(Marked(game));
        Assert.Equal(1, game.Manager._enemyAnimations);
    }

    [Fact]
    public void Dead_enemies_and_those_already_struck_this_turn_are_not_marked()
    {
        using var game = FullGrid();
        // Of the three cells behind (1, 2), this leaves one to mark. The hit for 99 kills (1, 4)
        // outright, taking the count from 18 to 17, and (1, 5) is already sliding, which keeps it
        // in the count but out of the marking. From the last row that slide marks nobody itself.
        At(game, 1, 4).piece.OnHit(99);
        var struckEarlier = At(game, 1, 5);
        struckEarlier.piece.OnHitLocation(Zone(struckEarlier, HitLocation.Location.Driver));
        var dying = At(game, 1, 2);
        dying.piece.OnHitLocation(Zone(dying, HitLocation.Location.Driver));
        Assert.Equal(Cells((1, 3)), Marked(game));
        Assert.Equal(2, game.Manager._enemyAnimations);
        Assert.Equal(17, game.Manager._enemyCount);
    }

    [Fact]
    public void An_engine_hit_explodes_at_once_without_a_movement()
    {
        using var game = FullGrid();
        var dying = At(game, 2, 2);
        dying.piece.OnHitLocation(Zone(dying, HitLocation.Location.Engine));
        Assert.Equal(17, game.Manager._enemyCount);
        Assert.Equal(0, game.Manager._enemyAnimations);
        Assert.False(dying.piece.SceneObject.ActiveSelf);
        Assert.False(dying._pieceAnimator.Enabled);
        Assert.Empty(Marked(game));
        // Death lowers _enemyCount but does not shorten the list, so the list's length cannot be
        // used to tell how many are alive.
        Assert.Equal(18, game.Enemies.Count);
    }

    [Fact]
    public void A_slide_ends_when_the_vehicle_explodes_lowering_both_counts()
    {
        using var game = FullGrid();
        var dying = At(game, 0, 0);
        dying.piece.OnHitLocation(Zone(dying, HitLocation.Location.Driver));
        // Each pair is running animations, then enemies: the explosion moves it from (1, 18) to
        // (0, 17).
        Assert.Equal((1, 18), (game.Manager._enemyAnimations, game.Manager._enemyCount));
        dying.piece.OnExplode();
        Assert.Equal((0, 17), (game.Manager._enemyAnimations, game.Manager._enemyCount));
        Assert.False(dying._pieceAnimator.Enabled);
    }

    [Theory]
    [InlineData(HitLocation.Location.TireFR, "SpinR")]
    [InlineData(HitLocation.Location.TireBR, "SpinR")]
    [InlineData(HitLocation.Location.TireFL, "SpinL")]
    [InlineData(HitLocation.Location.TireBL, "SpinL")]
    [InlineData(HitLocation.Location.Driver, null)]
    [InlineData(HitLocation.Location.Engine, null)]
    public void Tyres_spin_the_vehicle_to_their_side_and_other_zones_do_not(HitLocation.Location zone, string? spin)
    {
        using var game = FullGrid();
        var struck = At(game, 1, 1);
        struck.piece.OnHitLocation(Zone(struck, zone));
        // Both triggers are checked in every case, so a null spin demands that neither is set and
        // a tyre hit must not set the opposite one.
        Assert.Equal(spin == "SpinR", struck._vehicleAnimator.IsTriggerSet("SpinR"));
        Assert.Equal(spin == "SpinL", struck._vehicleAnimator.IsTriggerSet("SpinL"));
        Assert.Contains("LOCATION HIT!: " + zone, game.Engine.Log.Messages());
    }

    [Fact]
    public void A_second_zone_hit_on_a_struck_vehicle_is_ignored()
    {
        using var game = FullGrid();
        var struck = At(game, 1, 1);
        struck.piece.OnHitLocation(Zone(struck, HitLocation.Location.Driver));
        struck.piece.OnHitLocation(Zone(struck, HitLocation.Location.TireFL));
        Assert.Equal(1, game.Manager._enemyAnimations);
        Assert.False(struck._vehicleAnimator.IsTriggerSet("SpinL"));
        // A single log line shows that the second hit was dropped before it was even reported, not
        // merely left without a reaction.
        Assert.Single(game.Engine.Log.Messages(), m => m.StartsWith("LOCATION HIT!: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zone_without_a_reaction_logs_the_zone_and_starts_nothing(bool unknownFirst)
    {
        // A reaction can be missing in two ways. Either the zone's first entry is Unknown, and the
        // Explode entry after it must not be used instead, or the table has no entry for the zone.
        var table = unknownFirst
            ? Table((HitLocation.Location.Driver, DeathReaction.Unknown), (HitLocation.Location.Driver, DeathReaction.Explode))
            : Table((HitLocation.Location.Engine, DeathReaction.Explode));
        using var game = FullGrid(table);
        var struck = At(game, 1, 1);
        var zone = Zone(struck, HitLocation.Location.Driver);
        struck.piece.OnHitLocation(zone);
        Assert.Equal(new[] { "reaction not set for: " + zone }, game.Errors());
        // The line above builds its expected text from the zone itself, so it would pass even if
        // that text were just a type name. This one makes sure the message names the zone.
        Assert.Contains("Driver", game.Errors()[0]);
        // The vehicle is out of play but still counted alive: only the border could end it.
        Assert.Equal(18, game.Manager._enemyCount);
        Assert.Equal(0, game.Manager._enemyAnimations);
        Assert.False(struck.piece.IsAlive());
        Assert.True(struck.piece.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Both_ways_a_projectile_ends_lower_the_count_and_destroy_it()
    {
        using var game = FullGrid();
        var a = Engine.SceneObject.Instantiate(game.ProjectileTemplate);
        var b = Engine.SceneObject.Instantiate(game.ProjectileTemplate);
        // The projectiles are instantiated directly and not fired, so the count is set by hand;
        // each call then lowers it by one, from 2 to 0.
        game.Manager._activeProjectileCount = 2;
        game.Manager.RemoveProjectile(a);
        game.Manager.OnProjectileHitBorder(b);
        Assert.Equal(0, game.Manager._activeProjectileCount);
        game.Step();
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
    }
}
