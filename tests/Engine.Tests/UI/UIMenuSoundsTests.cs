using System.Numerics;
using Engine.Audio;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A menu's interface sounds: a move for focus and values, a confirm for activation, a slider's drag throttled.</summary>
public class UIMenuSoundsTests
{
    private sealed class Menu
    {
        public UIButton Play = null!, Back = null!;
        public UISlider Volume = null!;
        public UIToggle Mute = null!;
        public AudioClip Move = AudioClip.Create("move", new float[8], 1, 8000);
        public AudioClip Confirm = AudioClip.Create("confirm", new float[8], 1, 8000);
    }

    // Top to bottom: Play, Volume, Mute, Back; the sounds sit on the canvas, above the menu.
    private static Menu Build()
    {
        var m = new Menu();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<UIRect>();
        var sounds = canvas.SceneObject.AddComponent<UIMenuSounds>();
        sounds.source = canvas.SceneObject.AddComponent<AudioSource>();
        sounds.source.group = AudioGroup.Interface;
        sounds.move = m.Move;
        sounds.confirm = m.Confirm;
        var menu = new SceneObject("Menu", canvas.Transform);
        menu.AddComponent<UIRect>().anchorMax = Vector2.One;
        var root = menu.AddComponent<UIMenu>();
        T Add<T>(string name, float y) where T : UISelectable, new()
        {
            var o = new SceneObject(name, menu.Transform);
            var r = o.AddComponent<UIRect>();
            r.anchoredPosition = new Vector2(0, y);
            r.sizeDelta = new Vector2(400, 100);
            o.AddComponent<UIImage>();
            return o.AddComponent<T>();
        }
        m.Play = Add<UIButton>("Play", 300);
        m.Volume = Add<UISlider>("Volume", 100);
        m.Mute = Add<UIToggle>("Mute", -100);
        m.Back = Add<UIButton>("Back", -300);
        root.cancel = m.Back;
        return m;
    }

    private static List<string> Heard(TestEngine engine)
    {
        var heard = new List<string>();
        while (engine.Runtime.Audio.TryDequeue(out var r))
            if (r.Kind == AudioRequestKind.PlayOneShot) heard.Add(r.Clip!.Name);
        return heard;
    }

    private static void Press(TestEngine engine, Key key)
    {
        engine.TapKey(key);
        engine.Step();
    }

    [Fact]
    public void Moving_the_focus_and_stepping_a_value_sound_a_move_and_every_activation_a_confirm()
    {
        using var engine = new TestEngine();
        var m = Build();
        engine.Step();
        Assert.Empty(Heard(engine)); // the focus placed when the menu appears is silent

        var cases = new (Key Key, string[] Expected)[]
        {
            (Key.DownArrow, ["move"]),    // Play -> Volume
            (Key.RightArrow, ["move"]),   // the slider steps
            (Key.DownArrow, ["move"]),    // -> Mute
            (Key.RightArrow, ["confirm"]),// the toggle flips
            (Key.Return, ["confirm"]),
            (Key.Escape, ["confirm"]),    // the cancel clicks Back
        };
        foreach (var (key, expected) in cases)
        {
            Press(engine, key);
            Assert.Equal(expected, Heard(engine));
            engine.Step(6); // a person's pace: no two presses within the repeat interval
        }
        Press(engine, Key.UpArrow); // Mute -> Volume
        Heard(engine);
        m.Volume.SetWithoutNotify(1f);
        engine.Step(6);
        Press(engine, Key.RightArrow); // a slider at its end moves no more, and says nothing
        Assert.Empty(Heard(engine));
        Assert.Same(m.Volume, engine.Runtime.UI.Focused);
    }

    [Fact]
    public void A_pointer_click_confirms_and_a_slider_dragged_across_its_range_ticks_at_most_every_interval()
    {
        using var engine = new TestEngine(frameTime: 1f / 120f);
        engine.Runtime.Display.SetSize(1080, 1920);
        var m = Build();
        engine.Step();
        engine.Click(m.Play.GetComponent<UIRect>()!.ScreenRect.Center);
        engine.Step();
        Assert.Equal(["confirm"], Heard(engine));

        // Ten steps of value in ten frames of 1/120 s: a tick per 0.07 s at most, so 2, not 10.
        var r = m.Volume.GetComponent<UIRect>()!.ScreenRect;
        engine.PointerDown(new Vector2(r.x, r.Center.Y));
        engine.Step();
        Heard(engine);
        for (int i = 1; i <= 10; i++)
        {
            engine.PointerMove(new Vector2(r.x + r.width * i / 10f, r.Center.Y));
            engine.Step();
        }
        Assert.Equal(1f, m.Volume.Value);
        var ticks = Heard(engine);
        Assert.All(ticks, t => Assert.Equal("move", t));
        Assert.InRange(ticks.Count, 1, 2);
        engine.PointerUp();
        engine.Step();
        Assert.Empty(Heard(engine)); // releasing a slider clicks nothing
    }
}
