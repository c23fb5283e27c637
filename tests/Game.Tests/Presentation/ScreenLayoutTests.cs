/*
 * Loads the authored scene at a given window and text size, brings up one screen, and hands its
 * canvas and a list of element paths to AssertScreen. That method runs the UI layout, takes each
 * element's drawn box, and tests it against the window, the 3D scene's boxes from SceneBoxes, and
 * the other elements of the list. Most tests start with Load, which picks the biggest level and
 * waits for the start view. Screens that play would show later are switched on by hand, because a
 * listed element that draws nothing fails.
 */
using Convoy.Playtest;
using Engine.Cameras;
using Engine.Settings;
using Engine.UI;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Game.Tests.Presentation;

/// <summary>
/// Every screen of the authored game scene at every window size we support, laid out by the engine's UI system:
/// the listed elements of each screen lie inside the window, meet neither each other nor the 3D scene they must
/// leave clear (the formation, the player's truck), and draw text at a legible size. The formation is the
/// level list's biggest. A new HUD element joins the check by adding its path to its screen's list.
/// </summary>
[Collection("Process-wide state")]
public class ScreenLayoutTests
{
    // The smallest glyph height a player reads without leaning in, in screen pixels.
    private const float MinGlyphPixels = 14f;

    /// <summary>
    /// Portrait, landscape and nearly square windows. Sizes pairs these six with the text sizes, so
    /// one more entry here adds a case per text size to each theory that uses Sizes.
    /// </summary>
    private static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (360, 640), (1080, 1920), (1920, 1080), (1280, 1024), (1000, 600)];

    // Every window size at every text size the player can choose.
    public static TheoryData<int, int, TextSize> Sizes()
    {
        // The text sizes come from the enum itself, so a new TextSize value is tested without a
        // change here.
        var data = new TheoryData<int, int, TextSize>();
        foreach (var size in Enum.GetValues<TextSize>())
            foreach (var (w, h) in WindowSizes) data.Add(w, h, size);
        return data;
    }

    // Paths under each screen's canvas, and what each must leave clear of the 3D scene.
    private static readonly Element[] StartScreen =
    {
        new("Title", Clear.Formation | Clear.Ground),
        new("Subtitle", Clear.Formation),
        new("Level", Clear.Formation),
        new("Tap", Clear.Formation),
        new("How", Clear.Formation),
    };

    /// <summary>
    /// The elements of one list are also compared with each other, so a list must not hold both a
    /// panel and something drawn inside it: the two boxes would meet and fail.
    /// </summary>
    private static readonly Element[] InGameScreen =
    {
        new("Level", Clear.Formation),
        new("HitPoints", Clear.Formation),
        new("Tutorial", Clear.Formation | Clear.Truck),
        new("Weapons/Caption Next", Clear.Formation | Clear.Truck),
        new("Weapons/Current", Clear.Formation | Clear.Truck),
        new("Weapons/Next", Clear.Formation | Clear.Truck),
        new("State", Clear.Formation | Clear.Truck),
        new("Fast Forward", Clear.Formation | Clear.Truck),
    };

    /// <summary>
    /// Clear.None drops only the test against the 3D scene. The end views may cover the formation
    /// and the truck, but still have to fit the window, stay legible and keep apart.
    /// </summary>
    private static readonly Element[] WinView = { new("Win View/Title", Clear.None), new("Win View/Summary", Clear.None), new("Win View/Next", Clear.None) };

    private static readonly Element[] LoseView = { new("Lose View/Title", Clear.None), new("Lose View/Left", Clear.None), new("Lose View/Retry", Clear.None) };

    // The first-time coach's card and hand, on their own canvas over the in-game screen.
    private static readonly Element[] Coach = { new("Card", Clear.Formation | Clear.Truck), new("Hand", Clear.Formation) };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Start_screen_is_clear_at(int width, int height, TextSize text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        // Set before the scene loads, so the screens are at this text size from their first frame.
        engine.Runtime.Settings.TextSize.Value = text;
        var player = Load(engine, width, height);
        AssertScreen(engine, player.Manager._ui.startCanvas, StartScreen, $"start screen at {width}x{height}, text {text}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void In_game_screen_is_clear_at(int width, int height, TextSize text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.TextSize.Value = text;
        var player = Load(engine, width, height);
        // The tap leaves the start screen. The state is asserted next, so a tap that did not start
        // the level fails here and not later as a puzzling layout error.
        player.Tap(player.ScreenCentre);
        Assert.Equal(PlayerStart, player.Manager.CurrentState);
        player.Frames(90); // the cameras settle; the hint is still up
        var state = player.Manager._ui.inGameCanvas.Transform.Find("State")!.SceneObject.GetComponent<UIText>()!;
        state.Text = "EnemyShoot"; // the widest state name a development build shows there
        // The button is listed in InGameScreen, and AssertScreen fails on an element that draws
        // nothing, so it is shown by hand.
        player.Manager._ui.inGameCanvas.Transform.Find("Fast Forward")!.SceneObject.SetActive(true);
        AssertScreen(engine, player.Manager._ui.inGameCanvas, InGameScreen, $"in-game screen at {width}x{height}, text {text}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void End_screens_are_clear_at(int width, int height, TextSize text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.TextSize.Value = text;
        var player = Load(engine, width, height);
        var end = player.Manager._ui.endCanvas;
        // No level is won or lost here: the end canvas is opened directly, and the start canvas is
        // hidden because the game is still in its Start state.
        player.Manager._ui.startCanvas.SetActive(false);
        foreach (var (view, elements) in new[] { ("Win View", WinView), ("Lose View", LoseView) })
        {
            end.SetActive(true);
            // Just one view is active at a time, so each is laid out and measured without the
            // other.
            end.Transform.Find("Win View")!.SceneObject.SetActive(view == "Win View");
            end.Transform.Find("Lose View")!.SceneObject.SetActive(view == "Lose View");
            foreach (var e in elements) end.Transform.Find(e.Path)!.SceneObject.SetActive(true);
            // The line has no entry of its own in WinView; it is switched on so that the summary
            // is laid out with it.
            end.Transform.Find("Win View/Summary/Best")!.SceneObject.SetActive(true);
            AssertScreen(engine, end, elements, $"{view} at {width}x{height}, text {text}");
        }
    }

    [Theory]
    // A landscape window has the room to draw the settings' names at the chosen size; a portrait one draws them at one
    // size as large as the longest allows, and the values at the full size.
    [InlineData(1000, 600, 1.5f, 1.5f)]
    [InlineData(800, 500, 1.5f, 1.5f)]
    [InlineData(1920, 1080, 1.5f, 1.5f)]
    [InlineData(540, 960, 1.25f, 1.5f)]
    [InlineData(360, 640, 1.25f, 1.5f)]
    public void At_150_percent_the_settings_names_share_one_size_and_a_wide_window_draws_them_all_at_150(int width, int height, float names, float values)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.TextSize.Value = TextSize.Percent150;
        Load(engine, width, height);
        var pause = engine.Runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Pause Canvas");
        pause.SetActive(true);
        pause.Transform.Find("Menu")!.SceneObject.SetActive(false);
        pause.Transform.Find("Settings")!.SceneObject.SetActive(true);
        var ui = engine.Runtime.GetSystem<UISystem>();
        // The layout has to run before the sizes are read, since the panels were only just
        // switched on.
        ui.Layout();
        float scale = pause.GetComponent<Canvas>()!.ScaleFactor;
        var rows = pause.Transform.Find("Settings/Panel/Rows")!;
        foreach (var (column, least) in new[] { ("Label", names), ("Control/Value", values) })
        {
            // Grown is the drawn size over the size the text would have at 100 percent. A font
            // size of 20 on a canvas scaled by 2 is 40 pixels; drawn at 60 it has grown 1.5 times.
            var sizes = Enumerable.Range(0, rows.ChildCount)
                .Select(i => rows.GetChild(i).Find(column)!.SceneObject.GetComponent<UIText>()!)
                .Select(t => (t.Text, Grown: t.PixelSize / (t.fontSize * scale))).ToList();
            // Each row is compared with the first, so a single label shrunk to fit its own row
            // fails the whole column.
            Assert.True(sizes.All(x => MathF.Abs(x.Grown - sizes[0].Grown) < 1e-3f), $"{width}x{height}: the column '{column}' mixes sizes: {string.Join(", ", sizes)}");
            // The expected value is a lower bound: a portrait window's names may be drawn larger
            // than 1.25, but not smaller.
            Assert.True(sizes[0].Grown > least - 1e-3f, $"{width}x{height}: '{column}' drawn at {sizes[0].Grown:P0}, less than {least:P0}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Pause_menu_and_settings_are_clear_at(int width, int height, TextSize text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.TextSize.Value = text;
        Load(engine, width, height);
        var pause = engine.Runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Pause Canvas");
        pause.SetActive(true);
        var menu = pause.Transform.Find("Menu")!.SceneObject;
        var settings = pause.Transform.Find("Settings")!.SceneObject;

        // The canvas holds several panels, and this test walks through them in turn. Each panel is
        // switched off before the next is switched on, so a measurement sees one panel alone.
        menu.SetActive(true);
        settings.SetActive(false);
        var menuItems = new[] { "Title", "Resume", "Restart", "Settings", "Accessibility", "Quit", "Hint" }
            .Select(n => new Element("Menu/Panel/" + n, Clear.None)).ToArray();
        AssertScreen(engine, pause, menuItems, $"pause menu at {width}x{height}, text {text}");

        menu.SetActive(false);
        settings.SetActive(true);
        var rows = pause.Transform.Find("Settings/Panel/Rows")!;
        var settingItems = new List<Element>
        {
            new("Settings/Panel/Title", Clear.None), new("Settings/Panel/Controls", Clear.None), new("Settings/Panel/Reset", Clear.None), new("Settings/Panel/Back", Clear.None),
        };
        // Rows are read from the scene, so a new setting is checked without a change here. Their
        // names must differ: two rows of one name give the same path twice, and that box would
        // meet itself.
        for (int i = 0; i < rows.ChildCount; i++) settingItems.Add(new("Settings/Panel/Rows/" + rows.GetChild(i).SceneObject.Name, Clear.None));
        AssertScreen(engine, pause, settingItems.ToArray(), $"settings at {width}x{height}, text {text}");

        settings.SetActive(false);
        var accessibility = pause.Transform.Find("Accessibility")!;
        accessibility.SceneObject.SetActive(true);
        var accessibilityItems = new List<Element> { new("Accessibility/Panel/Title", Clear.None), new("Accessibility/Panel/Back", Clear.None) };
        var accessibilityRows = accessibility.Find("Panel/Rows")!;
        for (int i = 0; i < accessibilityRows.ChildCount; i++) accessibilityItems.Add(new("Accessibility/Panel/Rows/" + accessibilityRows.GetChild(i).SceneObject.Name, Clear.None));
        AssertScreen(engine, pause, accessibilityItems.ToArray(), $"accessibility at {width}x{height}, text {text}");

        accessibility.SceneObject.SetActive(false);
        pause.Transform.Find("Quit Confirm")!.SceneObject.SetActive(true);
        var question = new[] { "Question", "Yes", "No" }.Select(n => new Element("Quit Confirm/Panel/" + n, Clear.None)).ToArray();
        AssertScreen(engine, pause, question, $"quit question at {width}x{height}, text {text}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_focus_pause_overlay_is_clear_at(int width, int height, TextSize text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.TextSize.Value = text;
        Load(engine, width, height);
        // Losing the focus is what brings the overlay up. No frame runs between this call and the
        // check, so the overlay has to be there as soon as the call returns.
        engine.Runtime.SetFocused(false);
        var overlay = engine.Runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Focus Pause Canvas");
        AssertScreen(engine, overlay, [new("Overlay/Card", Clear.None)], $"focus pause at {width}x{height}, text {text}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_first_time_coach_is_clear_at(int width, int height, TextSize text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.TextSize.Value = text;
        // Load is not used here, because it would store the biggest level as the one to play,
        // while the coach is wanted on the first.
        engine.Runtime.Display.SetSize(width, height);
        engine.Runtime.Scenes.LoadScene(1); // level 1, never coached: the coach teaches
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        player.Frames(90);
        player.Tap(player.ScreenCentre);
        player.Frames(30); // the card has faded in; the hand is on its way
        var coach = engine.Runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Coach Canvas");
        coach.Transform.Find("Card/Text")!.SceneObject.GetComponent<UIText>()!.Text = "the label tells what the hit does"; // the longest line
        AssertScreen(engine, coach, Coach, $"coach at {width}x{height}, text {text}");
        // Nor does it cover the in-game screen's bar and level.
        var cardBox = DrawnBox.Of(coach.Transform.Find("Card")!.SceneObject, MinGlyphPixels, "coach")!.Value;
        // These elements are on the in-game canvas, and AssertScreen compares only the elements of
        // the one list it is given, so the card is tested against them separately.
        foreach (var path in new[] { "Level", "HitPoints", "Weapons/Current", "Weapons/Next" })
        {
            var box = DrawnBox.Of(player.Manager._ui.inGameCanvas.Transform.Find(path)!.SceneObject, MinGlyphPixels, path)!.Value;
            Assert.False(Overlaps(cardBox, box), $"coach at {width}x{height}, text {text}: the card at {cardBox} meets '{path}' at {box}");
        }
        // A drag begun at the window's middle aims: the card is not there to take it.
        Assert.False(cardBox.Contains(player.ScreenCentre), $"coach at {width}x{height}: the card at {cardBox} covers the window's middle");

        // Aiming, under the aim's view: the card clears the formation and the truck, and the reticle with its label
        // on every zone of the formation.
        var m = player.Manager;
        var start = player.ScreenCentre;
        // The pointer goes down here and stays down to the end of the test, so all the aiming
        // below is one long drag.
        engine.PointerDown(start);
        player.Frame();
        engine.PointerMove(start + new Vector2(0, 10));
        player.Frames(60); // the view has moved to the aim's
        Assert.Equal(PlayerAim, m.CurrentState);
        AssertScreen(engine, coach, [new("Card", Clear.Formation | Clear.Truck)], $"coach while aiming at {width}x{height}, text {text}");
        var marker = engine.Runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Feedback Canvas").Transform.Find("Aim Marker")!.SceneObject;
        var zones = new List<HitLocation>();
        foreach (var enemy in m._enemies) enemy.piece.SceneObject.GetComponentsInChildren(zones);
        // The flight speed of the current weapon's projectile. The solver needs it to find the
        // pitch and yaw that reach a zone.
        float speed = m._weapons[m._currentWeaponIdx].projectilePrefab.Speed();
        int seen = 0;
        foreach (var zone in zones)
        {
            var (pitch, yaw) = AimSolver.Solve(m._shooter, speed, Engine.Physics.PhysicsWorld.Gravity, zone.Transform.Position);
            // HoldAimTo drags from the given point until the aim is within the tolerance. The
            // point it returns becomes the start of the drag to the next zone, which keeps the
            // pointer continuous.
            start = player.HoldAimTo(start, pitch, yaw, tolerance: 0.05f);
            player.Frames(1);
            engine.Runtime.GetSystem<UISystem>().Layout();
            // A zone where the marker draws nothing has no box to compare, so it is passed over
            // and not counted as seen.
            if (DrawnBox.Of(marker, 0f, "aim marker") is not { } aim) continue;
            seen++;
            Assert.False(Overlaps(cardBox, aim), $"coach at {width}x{height}, text {text}: the card at {cardBox} covers the aim on {zone.type} at {aim}");
        }
        // Keeps the loop from passing with little or nothing tested. With 9 zones, 9 / 2 is 4, so
        // at least 5 must have shown the marker; with no zones at all, 0 > 0 fails as well.
        Assert.True(seen > zones.Count / 2, $"coach at {width}x{height}: the aim showed on {seen} of {zones.Count} zones");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Controls_screen_is_clear_at(int width, int height, TextSize text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.TextSize.Value = text;
        Load(engine, width, height);
        // The debug rows too, as a tester sees them, with the longest names a binding or a message can show.
        engine.Runtime.Platform.IsDevelopment = true;
        var actions = engine.Runtime.Input.Actions;
        // The number is the binding's slot: 0 and 1 take keys here and 2 takes a gamepad control,
        // in the order of the cells First Key, Second Key and Gamepad. The bindings are changed
        // before the screen opens, so it opens with the long names.
        actions.Rebind(InputAction.AimDown, 1, InputBinding.OfKey(Key.RightControl));
        actions.Rebind(InputAction.AimRight, 2, InputBinding.OfAxis(GamepadAxis.RightX, 1));
        actions.Rebind(InputAction.Fire, 0, InputBinding.OfKey(Key.RightAlt));
        actions.Rebind(InputAction.Pause, 2, InputBinding.OfButton(GamepadButton.DPadRight));
        actions.Rebind(InputAction.Mute, 2, InputBinding.OfButton(GamepadButton.RightStick));
        var pause = engine.Runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Pause Canvas");
        pause.SetActive(true);
        pause.Transform.Find("Menu")!.SceneObject.SetActive(false);
        var controls = pause.Transform.Find("Controls")!.SceneObject;
        controls.GetComponent<ControlsScreen>()!.Open();
        var message = controls.Transform.Find("Panel/Message")!.SceneObject.GetComponent<UIText>()!;
        message.Text = "Press a gamepad control for Debug panel — Esc or Back cancels.";
        var rows = controls.Transform.Find("Panel/Rows")!;
        // An action added without a row on this screen, or a row without an action, breaks this
        // count.
        Assert.Equal(InputActions.Count - 7, rows.ChildCount); // every action but menu navigation
        var items = new List<Element> { new("Panel/Title", Clear.None), new("Panel/Keys Heading", Clear.None), new("Panel/Gamepad Heading", Clear.None),
            new("Panel/Message", Clear.None), new("Panel/Reset", Clear.None), new("Panel/Back", Clear.None) };
        // Each cell is an element of its own, so a long key name that runs into the next column is
        // caught as well as one that runs into the next row. With 20 rows there would be 6 + 80 =
        // 86 elements.
        for (int i = 0; i < rows.ChildCount; i++)
        {
            string row = "Panel/Rows/" + rows.GetChild(i).SceneObject.Name;
            foreach (string cell in new[] { "Label", "First Key", "Second Key", "Gamepad" }) items.Add(new(row + "/" + cell, Clear.None));
        }
        AssertScreen(engine, controls, items.ToArray(), $"controls at {width}x{height}, text {text}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    public void The_weapon_icon_flies_from_the_next_slot_into_the_current_one_without_a_jump(int width, int height)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var player = Load(engine, width, height);
        player.Tap(player.ScreenCentre);
        var weapons = player.Manager._ui.inGameCanvas.Transform.Find("Weapons")!;
        // Reads the slot's rectangle afresh on each call, which is what lets the loop below sample
        // the moving icon. The two end slots are read once, after a layout and before the flight
        // begins.
        RectF SlotRect(string slot) => weapons.Find(slot)!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        var ui = engine.Runtime.GetSystem<UISystem>();
        ui.Layout();
        var from = SlotRect("Next");
        var to = SlotRect("Current");

        // Pushing to the weapon queue directly starts the flight without a shot being fired.
        player.Manager._weaponQueue.PushQueue(0);
        var flying = weapons.Find("Flying")!.SceneObject;
        var seen = new List<RectF>();
        // Runs until the icon has been seen and has gone again. While nothing has been seen the
        // loop keeps waiting, and 120 frames end it if the icon never appears or never leaves.
        for (int frame = 0; frame < 120 && (seen.Count == 0 || flying.ActiveSelf); frame++)
        {
            player.Frame();
            if (flying.ActiveSelf) seen.Add(SlotRect("Flying"));
        }

        Assert.True(seen.Count > 2, "the icon never flew");
        // The first sample is taken after a frame has run, so the icon may already have moved a
        // little: a slot 50 pixels wide allows 10 pixels. The landing is held to one pixel.
        Assert.True(Near(seen[0], from, 0.2f * from.width), $"the flight starts at {seen[0]}, not at the next slot {from}");
        Assert.True(Near(seen[^1], to, 1f), $"the flight ends at {seen[^1]}, not on the current slot {to}");
        // The width may stay or grow from one frame to the next; the thousandth of a pixel absorbs
        // rounding.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i].width >= seen[i - 1].width - 1e-3f, $"the icon shrank mid-flight: {seen[i - 1]} then {seen[i]}");
    }

    /// <summary>
    /// Compares position and size value by value, so a rectangle in the right place but of the
    /// wrong size is not near.
    /// </summary>
    private static bool Near(RectF a, RectF b, float pixels) =>
        MathF.Abs(a.x - b.x) <= pixels && MathF.Abs(a.y - b.y) <= pixels && MathF.Abs(a.width - b.width) <= pixels && MathF.Abs(a.height - b.height) <= pixels;

    /// <summary>
    /// Loads the scene twice. The first load only makes the level list reachable through
    /// GameManager.Instance; the index of the biggest level is then stored in the preferences, and
    /// the second load starts on that level. The GamePlayer is made after the second load and
    /// returned in the Start state.
    /// </summary>
    private static GamePlayer Load(TestEngine engine, int width, int height)
    {
        engine.Runtime.Display.SetSize(width, height);
        engine.Runtime.Scenes.LoadScene(1);
        engine.Step(2);
        var levels = GameManager.Instance!._levelManager.levelList.levels;
        // The first level with the most elements wins: counts of 3, 7, 5 and 7 give index 1.
        int biggest = Array.FindIndex(levels, l => l.elements.Length == levels.Max(m => m.elements.Length));
        engine.Runtime.Preferences.SetInt("LVL", biggest);
        engine.Runtime.Scenes.LoadScene(1);
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        player.Frames(90); // the start view settles
        Assert.Equal(Start, player.Manager.CurrentState);
        return player;
    }

    /// <summary>
    /// The canvas is the object the paths start from, and it need not be a whole canvas: the
    /// controls test passes a panel. The string opens each failure message, so it should name the
    /// screen, window and text size.
    /// </summary>
    private static void AssertScreen(TestEngine engine, SceneObject canvas, Element[] elements, string where)
    {
        engine.Runtime.GetSystem<UISystem>().Layout();
        var display = engine.Runtime.Display;
        var window = new RectF(0, 0, display.Width, display.Height);
        // Measured anew on each call, because the camera moves between the start view, the turn
        // and the aim.
        var scene = SceneBoxes.Measure(GameManager.Instance!);
        var boxes = new RectF[elements.Length];
        for (int i = 0; i < elements.Length; i++)
        {
            var element = canvas.Transform.Find(elements[i].Path)?.SceneObject
                ?? throw new InvalidOperationException($"{where}: no element '{elements[i].Path}'");
            var drawn = DrawnBox.Of(element, MinGlyphPixels, where);
            // An inactive or empty element fails here and is not skipped, so a screen cannot pass
            // by not showing its parts.
            Assert.True(drawn.HasValue, $"{where}: '{elements[i].Path}' draws nothing");
            boxes[i] = drawn!.Value;
            Assert.True(Inside(boxes[i], window), $"{where}: '{elements[i].Path}' at {boxes[i]} leaves the window");
            // Only the parts named in the element's flags are tested, and a part with no box on
            // screen is passed over. For the ground, the element's lower edge must be at or above
            // the horizon, as y grows upwards: with the horizon at 500, an element starting at 500
            // passes and one at 499 fails.
            foreach (var (clear, box, name) in scene.Boxes)
                if ((elements[i].ClearOf & clear) != 0 && box is { } b)
                    Assert.True(clear == Clear.Ground ? boxes[i].y >= b.yMax : !Overlaps(boxes[i], b),
                        $"{where}: '{elements[i].Path}' at {boxes[i]} covers {name} at {b}");
        }
        // Starting j after i tests each pair once and never an element against itself: three
        // elements give 0-1, 0-2 and 1-2.
        for (int i = 0; i < elements.Length; i++)
            for (int j = i + 1; j < elements.Length; j++)
                Assert.False(Overlaps(boxes[i], boxes[j]), $"{where}: '{elements[i].Path}' at {boxes[i]} meets '{elements[j].Path}' at {boxes[j]}");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// = 10 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Half a pixel of slack on each side takes up rounding in the layout: an edge at -0.5 is
    /// inside, one at -0.6 is not.
    /// </summary>
    private static bool Inside(RectF a, RectF window) =>
        a.x >= window.x - 0.5f && a.y >= window.y - 0.5f && a.xMax <= window.xMax + 0.5f && a.yMax <= window.yMax + 0.5f;

    /// <summary>
    /// Each value is its own bit, so they combine: Formation | Truck is 3, and 3 &amp; Ground is 0,
    /// which leaves the ground untested for that element.
    /// </summary>
    [Flags]
    internal enum Clear
    {
        None = 0,
        Formation = 1,
        Truck = 2,
        // Above the horizon: over the sky.
        Ground = 4,
    }

    /// <summary>
    /// The path is relative to the object given to AssertScreen, with a slash between parent and
    /// child.
    /// </summary>
    private readonly record struct Element(string Path, Clear ClearOf);

    /// <summary>Where the scene's parts lie on screen through the main camera as it is now.</summary>
    private sealed class SceneBoxes
    {
        /// <summary>
        /// A box is null when no corner of that part lies in front of the camera; AssertScreen then
        /// has nothing to compare.
        /// </summary>
        public List<(Clear Clear, RectF? Box, string Name)> Boxes { get; } = new();

        /// <summary>
        /// Uses the main camera as it stands, so the frames that move it must have run before. It
        /// throws when there is no camera.
        /// </summary>
        public static SceneBoxes Measure(GameManager manager)
        {
            var camera = Camera.Main ?? throw new InvalidOperationException("no camera");
            var result = new SceneBoxes();
            RectF? formation = null;
            foreach (var enemy in manager._enemies)
                formation = Union(formation, Projected(camera, enemy.piece.SceneObject));
            result.Boxes.Add((Clear.Formation, formation, "the formation"));
            result.Boxes.Add((Clear.Truck, Projected(camera, manager._shooter.pickup.SceneObject), "the truck"));
            // The ground reads as sky where the fog has fully blended it into the clear colour: at the fog's end.
            var light = EngineRuntime.Current.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<Light>()).First(l => l is not null)!;
            // The view direction flattened onto the ground and brought back to length 1, so the
            // camera's tilt does not shorten the distance to the fog's end. It needs a camera that
            // does not look straight up or down.
            var ahead = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
            // The ground point at height 0, as far ahead as the fog reaches. A camera at (2, 8,
            // -10) flattened to look along +Z, with the fog ending at 100, gives (2, 0, 90). Its
            // height on screen is the horizon, and the ground's box runs from the window's bottom
            // up to it.
            var horizon = camera.WorldToScreenPoint(new Vector3(camera.Transform.Position.X, 0f, camera.Transform.Position.Z) + ahead * light.fogEnd);
            result.Boxes.Add((Clear.Ground, new RectF(0, 0, EngineRuntime.Current.Display.Width, horizon.Y), "the ground"));
            return result;
        }

        // The screen bounds of every box-shaped mesh under the object, in front of the camera.
        private static RectF? Projected(Camera camera, SceneObject root)
        {
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            RectF? box = null;
            foreach (var r in renderers)
            {
                for (int corner = 0; corner < 8; corner++)
                {
                    // The low three bits of the counter choose the side on each axis of a unit
                    // cube centred on the origin: corner 5 is binary 101, so (0.5, -0.5, 0.5).
                    // LocalToWorld then gives it the mesh's size, rotation and place.
                    var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                    var p = camera.WorldToScreenPoint(Vector3.Transform(local, r.LocalToWorld));
                    // A point behind the camera has no meaningful place on screen and would
                    // stretch the box, so only the corners in front count.
                    if (p.Z <= 0f) continue;
                    box = Union(box, new RectF(p.X, p.Y, 0, 0));
                }
            }
            return box;
        }
    }

    /// <summary>
    /// The smallest rectangle around both. Null means nothing measured yet and leaves the other
    /// side unchanged, so a loop can start from null. The points (10, 20) and (30, 5) give a box
    /// from (10, 5) to (30, 20).
    /// </summary>
    internal static RectF? Union(RectF? a, RectF? b)
    {
        if (a is not { } x) return b;
        if (b is not { } y) return a;
        return RectF.FromMinMax(Vector2.Min(x.Min, y.Min), Vector2.Max(x.Max, y.Max));
    }
}
