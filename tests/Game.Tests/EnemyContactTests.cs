/*
 * Drives vehicles into a border trigger and into each other, and checks who explodes, who is
 * crushed and what the manager still counts. Field builds a level without enemies, so each test
 * places its own jeeps. Strike starts a death slide, which makes the piece a crushing one and
 * marks its neighbour in the formation, so it has to come before the Drive that makes the contact.
 * Drive then moves the transform itself and lets the engine's frames find the contacts.
 */
using Engine.Physics;

namespace Game.Tests;

[Collection("Process-wide state")]
public class EnemyContactTests
{
    private static GameFixture Field()
    {
        var game = GameFixture.Create(o =>
        {
            // A formation without cells adds no enemies, so the counts asserted below come from
            // the jeeps alone.
            o.Levels = new[] { GameFixture.Formation() };
            o.FrameTime = 0.02f;
            o.Reactions = new List<GameManager.DeathConfig>
            {
                new() { location = HitLocation.Location.Driver, reaction = GameManager.DeathReaction.SlideBack },
            };
        });
        game.Step();
        return game;
    }

    /// <summary>
    /// Reports the hit straight to the piece, without a projectile. Driver is the one zone Field
    /// gives a reaction, so the piece starts to slide back instead of exploding at once.
    /// </summary>
    private static void Strike(EnemyBase enemy) =>
        enemy.piece.OnHitLocation(enemy.piece.Transform.Find("Driver")!.SceneObject.GetComponent<HitLocation>()!);

    /// <summary>Moves a vehicle in small steps, one per frame, as a death movement would.</summary>
    private static void Drive(GameFixture game, EnemyBase vehicle, Vector3 to, int frames = 25)
    {
        // Interpolating from a fixed start lands exactly on the target. The steps must stay small
        // so that no contact is jumped over: 12 units in 25 frames is 0.48 a frame.
        Vector3 from = vehicle.Transform.Position;
        for (int i = 1; i <= frames; i++)
        {
            vehicle.Transform.Position = Vector3.Lerp(from, to, i / (float)frames);
            game.Step();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_active_piece_that_reaches_the_enemies_border_explodes_and_is_counted_dead(bool crushing)
    {
        using var game = Field();
        GameFixture.Box("EnemyBorder", PhysicsLayers.NameToLayer("LevelBorderEnemy"), new Vector3(0, 1, 20), new Vector3(20, 4, 1), trigger: true);
        var jeep = game.Jeep(new Vector3(0, 0, 8), cell: new Int2(0, 0));
        game.Step();
        if (crushing) Strike(jeep);
        // A struck jeep enters the border with a death animation pending, an unstruck one with
        // none. Both must end at zero, so the explosion has to close a pending animation as well.
        Assert.Equal(crushing ? 1 : 0, game.Manager._enemyAnimations);

        Drive(game, jeep, new Vector3(0, 0, 20));
        Assert.False(jeep.piece.SceneObject.ActiveSelf);
        Assert.Equal(0, game.Manager._enemyCount);
        Assert.Equal(0, game.Manager._enemyAnimations);
        Assert.Single(GameFixture.Roots("CrushExplosion"));
    }

    [Fact]
    public void A_sliding_vehicle_crushes_the_marked_neighbour_it_touches()
    {
        using var game = Field();
        var slider = game.Jeep(new Vector3(0, 0, 0), cell: new Int2(0, 0));
        var ahead = game.Jeep(new Vector3(0, 0, 6), cell: new Int2(0, 1));
        game.Step();
        Strike(slider);
        Assert.True(ahead.piece._canBeCrushed);

        // Stopping at 4 leaves the centres 2 apart, close enough for the bodies to touch.
        Drive(game, slider, new Vector3(0, 0, 4));
        Assert.Contains("Crushed", game.Engine.Log.Messages());
        Assert.False(ahead.piece.IsAlive());
        Assert.False(ahead.piece.SceneObject.ActiveSelf);
        Assert.True(slider.piece.SceneObject.ActiveSelf);
        // Only the crushed jeep has left the count; the slider is dying but stays counted while it
        // slides.
        Assert.Equal(1, game.Manager._enemyCount);
    }

    [Fact]
    public void Only_a_crushing_piece_crushes_and_only_a_marked_living_one_is_crushed()
    {
        using var game = Field();
        var slider = game.Jeep(new Vector3(0, 0, 0), cell: new Int2(0, 0));
        // Straight ahead of the slider in the world, but not in the neighbouring cell: marking
        // goes by cell, not by position.
        var unmarked = game.Jeep(new Vector3(0, 0, 6), cell: new Int2(2, 0));
        var struckToo = game.Jeep(new Vector3(8, 0, 0), cell: new Int2(1, 0));
        var marked = game.Jeep(new Vector3(8, 0, 6), cell: new Int2(1, 1));
        game.Step();

        // A marked enemy touched by a piece that is not crushing stays alive.
        marked.piece.SetCanBeCrushed(true);
        Drive(game, struckToo, new Vector3(8, 0, 4));
        Assert.True(marked.piece.IsAlive());

        // A crushing piece is never crushed itself, and an unmarked one is left alone.
        Strike(slider);
        Drive(game, slider, new Vector3(0, 0, 4));
        Assert.True(unmarked.piece.IsAlive());
        // The log spans both drives, so this covers the contact with the marked jeep too.
        Assert.DoesNotContain("Crushed", game.Engine.Log.Messages());
    }

    [Fact]
    public void A_piece_tougher_than_a_crush_survives_it_and_can_be_crushed_by_the_next_contact()
    {
        using var game = Field();
        var slider = game.Jeep(new Vector3(0, 0, 0), cell: new Int2(0, 0));
        var tough = game.Jeep(new Vector3(0, 0, 6), hitPoints: 150, cell: new Int2(0, 1));
        game.Step();
        Strike(slider);

        Drive(game, slider, new Vector3(0, 0, 4));
        // A crush deals 99, and 150 - 99 = 51.
        Assert.Equal(51, tough.piece._currentHitpoints);
        Assert.True(tough._vehicleAnimator.IsTriggerSet("Hit"));
        Assert.True(tough.piece._canBeCrushed);

        // Backing off breaks the contact, so the return makes a new one, whose 99 is more than the
        // 51 left.
        Drive(game, slider, new Vector3(0, 0, -2));
        Drive(game, slider, new Vector3(0, 0, 4));
        Assert.False(tough.piece.IsAlive());
        Assert.Equal(2, game.Engine.Log.Messages().Count(m => m == "Crushed"));
    }
}
