/*
 * Checks how WeaponQueueVisual moves the next weapon's icon into the current slot, both over time
 * and with an animation time of zero. Fixture builds a queue of three slots, instantiates it and
 * exposes the live parts. The tests fill the queue with SetQueue, start the flight with PushQueue
 * and then read the slots' state, position and icons.
 */
using Engine.UI;
using Quarvel.GameName;

namespace Game.Tests.Presentation;

public class WeaponQueueVisualTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine Engine = new(options: GameEngineOptions.Default);
        public readonly AmmoVisual Next, Current, Flying;
        public readonly WeaponQueueVisual Queue;

        public Fixture(float animationTime)
        {
            // Built outside the scene and then instantiated, so the authored fields are set before creation.
            var root = SceneObject.CreateDetached("Queue");
            // The flight should run from x 200 at scale 0.6 to x 0 at scale 1. Flying is placed at
            // (50, 50), which is neither end, so its authored position cannot be mistaken for the
            // start or the end of the flight.
            var next = Slot(root, "Next", new Vector2(200, 0), 0.6f);
            var current = Slot(root, "Current", new Vector2(0, 0), 1f);
            var flying = Slot(root, "Flying", new Vector2(50, 50), 1f);
            var queue = root.AddComponent<WeaponQueueVisual>();
            queue.Set("_nextAmmo", next).Set("_currentAmmo", current).Set("_animatedAmmo", flying);
            queue.animationTime = animationTime;
            var live = SceneObject.Instantiate(root);
            Queue = live.GetComponent<WeaponQueueVisual>()!;
            // The slots are looked up again on the live copy, because the variables above refer to
            // the detached template.
            Next = live.Transform.Find("Next")!.SceneObject.GetComponent<AmmoVisual>()!;
            Current = live.Transform.Find("Current")!.SceneObject.GetComponent<AmmoVisual>()!;
            Flying = live.Transform.Find("Flying")!.SceneObject.GetComponent<AmmoVisual>()!;
            Engine.Step();
        }

        /// <summary>
        /// Builds a slot with three icons, where the same index in _visuals and _sprite belongs to
        /// one weapon.
        /// </summary>
        private static AmmoVisual Slot(SceneObject parent, string name, Vector2 at, float scale)
        {
            var slot = SceneObject.CreateDetached(name, parent.Transform);
            slot.AddComponent<UIRect>().anchoredPosition = at;
            slot.Transform.LocalScale = new Vector3(scale);
            var icons = new SceneObject[3];
            var images = new List<UIImage>();
            for (int i = 0; i < 3; i++)
            {
                icons[i] = SceneObject.CreateDetached(name + "Icon" + i, slot.Transform);
                images.Add(icons[i].AddComponent<UIImage>());
            }
            return slot.AddComponent<AmmoVisual>().Set("_visuals", icons).Set("_sprite", images);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Push_flies_the_next_icon_into_the_current_slot_and_ends_at_the_end_values()
    {
        using var f = new Fixture(animationTime: 0.5f);
        // Current is 0 and next is 1; pushing 2 moves 1 into current and puts 2 in next.
        f.Queue.SetQueue(0, 1);
        f.Queue.PushQueue(2);
        // The routine ran its first step: the copy shows the old next weapon, the current slot waits hidden.
        Assert.True(f.Flying.SceneObject.ActiveSelf);
        Assert.False(f.Current.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Current.Idx());
        Assert.Equal(2, f.Next.Idx());
        f.Engine.Step(15); // 0.25 s: half way
        var mid = f.Flying.GetComponent<UIRect>()!.anchoredPosition;
        // Half of the way from 200 to 0 is 100; the margin of 20 allows for a frame or so of
        // difference in timing.
        Assert.InRange(mid.X, 80f, 120f);
        // With the 15 frames before, this makes 55, about 0.92 s, well past the 0.5 s animation.
        f.Engine.Step(40);
        Assert.False(f.Flying.SceneObject.ActiveSelf);
        Assert.True(f.Current.SceneObject.ActiveSelf);
        // The last animated frame overshoots the time; every value stays at its end.
        Assert.Equal(Vector2.Zero, f.Flying.GetComponent<UIRect>()!.anchoredPosition);
        Assert.Equal(Vector3.One, f.Flying.Transform.LocalScale);
        // Index 1 is the weapon that flew, so its image must end fully opaque.
        Assert.Equal(1f, f.Flying.Get<List<UIImage>>("_sprite")[1].color.a);
    }

    [Fact]
    public void Zero_animation_time_ends_at_once_with_the_new_current_weapon_shown()
    {
        using var f = new Fixture(animationTime: 0f);
        f.Queue.SetQueue(0, 1);
        f.Queue.PushQueue(2);
        // No frame runs after the push, so with zero time the whole change has to finish inside
        // PushQueue.
        Assert.False(f.Flying.SceneObject.ActiveSelf);
        Assert.True(f.Current.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Current.Idx());
        var icons = f.Current.Get<SceneObject[]>("_visuals");
        Assert.Equal(new[] { false, true, false }, icons.Select(i => i.ActiveSelf));
    }
}
