/*
 * Checks what the rendering side sees as scene objects change: the mesh renderer list, the main
 * light and the debug lines. The tests create components on scene objects, switch them off,
 * destroy them or step a frame, and then read RenderWorld.Current or the DebugLines system. No
 * drawing takes place; the collections are the result under test.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void Mesh_renderers_are_listed_while_active_and_enabled_only()
    {
        using var engine = new TestEngine();
        var world = RenderWorld.Current;
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        var c = new SceneObject("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, world.MeshRenderers.Count);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        // Two different switches are at work: a is off through its own flag, b through its
        // inactive object. Either one alone takes a renderer off the list.
        Assert.Equal([c], world.MeshRenderers);

        a.Enabled = true;
        b.SceneObject.SetActive(true);
        c.SceneObject.Destroy();
        // The list is read after a full frame, so the test does not depend on whether Destroy acts
        // at once or later in the frame.
        engine.Step();
        Assert.Equal(2, world.MeshRenderers.Count);
        Assert.Contains(a, world.MeshRenderers);
        Assert.Contains(b, world.MeshRenderers);

        // A component on a detached object does not enter the list, which keeps templates out of
        // the picture.
        var template = SceneObject.CreateDetached("Template").AddComponent<MeshRenderer>();
        Assert.DoesNotContain(template, world.MeshRenderers);
    }

    [Fact]
    public void The_first_active_light_lights_the_scene()
    {
        using var engine = new TestEngine();
        Assert.Null(RenderWorld.Current.MainLight);
        var first = new SceneObject("Sun").AddComponent<Light>();
        var second = new SceneObject("Moon").AddComponent<Light>();
        Assert.Same(first, RenderWorld.Current.MainLight);
        first.SceneObject.SetActive(false);
        // The choice follows the current state: with the first light's object inactive, the next
        // light takes over without a step.
        Assert.Same(second, RenderWorld.Current.MainLight);
    }

    [Fact]
    public void Debug_lines_are_dropped_unless_a_host_switched_them_on_and_last_for_their_frame()
    {
        using var engine = new TestEngine();
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color4.Red);
        var lines = engine.Runtime.GetSystem<DebugLines>();
        // Drawn once the system has been fetched but while Enabled is still false, so fetching it
        // does not switch the lines on.
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color4.Red);
        Assert.Equal(0, lines.Count);

        lines.Enabled = true;
        for (int i = 0; i < 300; i++) DebugDraw.Line(Vector3.Zero, new Vector3(i, 0, 0), Color4.Green);
        Assert.Equal(300, lines.Count);
        Assert.Equal(new Vector3(299, 0, 0), lines.Lines[299].To);

        // The host draws them after the frame; the next frame's first line replaces them.
        engine.Step();
        Assert.Equal(0, lines.Count);
        DebugDraw.Line(Vector3.One, Vector3.Zero, Color4.White);
        Assert.Equal(1, lines.Count);
        Assert.Equal(Vector3.One, lines.Lines[0].From);
    }
}
