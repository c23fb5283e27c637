using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.App.Input;
using ImGuiNET;
using Raylib_cs;

namespace Convoy.App.Debug;

/// <summary>
/// Runs an ImGui context on the window: feeds it the mouse, keyboard and text input, and draws its draw lists
/// through raylib's immediate-mode layer (16-bit indices with each command's vertex offset, scissor per
/// command, culling off). The font atlas is uploaded once; its pixels stay ImGui's.
/// </summary>
internal sealed unsafe class ImGuiRenderer : IDisposable
{
    private static readonly (KeyboardKey Window, ImGuiKey Gui)[] Keys =
    [
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.Escape, ImGuiKey.Escape),
        (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter), (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C),
        (KeyboardKey.V, ImGuiKey.V), (KeyboardKey.X, ImGuiKey.X), (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z),
        (KeyboardKey.S, ImGuiKey.S), (KeyboardKey.P, ImGuiKey.P), (KeyboardKey.H, ImGuiKey.H), (KeyboardKey.J, ImGuiKey.J),
        (KeyboardKey.One, ImGuiKey._1), (KeyboardKey.Two, ImGuiKey._2),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
        (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt), (KeyboardKey.RightAlt, ImGuiKey.RightAlt),
    ];

    private readonly nint _context;
    private Texture2D _fontTexture;

    /// <param name="fontFile">A TrueType font for the panel; ImGui's built-in font when none or missing.</param>
    /// <param name="keyboardNavigation">Arrows, Tab and Space move between and press the widgets (off when the keys are the tool's own).</param>
    public ImGuiRenderer(string? fontFile, float scale, bool keyboardNavigation = true)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        // No imgui.ini next to the game: the panel's layout is not a user file.
        io.NativePtr->IniFilename = null;
        if (keyboardNavigation) io.ConfigFlags |= ImGuiConfigFlags.NavEnableKeyboard;
        if (fontFile is not null && File.Exists(fontFile)) io.Fonts.AddFontFromFileTTF(fontFile, MathF.Round(15f * scale));
        else io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _fontTexture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_fontTexture, TextureFilter.Bilinear);
        io.Fonts.SetTexID((nint)_fontTexture.Id);
        ImGui.StyleColorsDark();
        ImGui.GetStyle().ScaleAllSizes(scale);
    }

    /// <summary>ImGui wants the mouse (it is over a panel or dragging one): the game should not see it.</summary>
    public bool WantsMouse => ImGui.GetIO().WantCaptureMouse;

    public bool WantsKeyboard => ImGui.GetIO().WantCaptureKeyboard;

    /// <summary>Feeds this frame's input and starts an ImGui frame.</summary>
    public void BeginFrame(float deltaTime, InputCollector input)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        io.DisplayFramebufferScale = Raylib.GetWindowScaleDPI();
        io.DeltaTime = deltaTime > 0f ? deltaTime : 1f / 60f;
        io.AddMousePosEvent(Raylib.GetMouseX(), Raylib.GetMouseY());
        io.AddMouseButtonEvent(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = input.WheelMove;
        if (wheel != Vector2.Zero) io.AddMouseWheelEvent(wheel.X, wheel.Y);
        foreach (var (window, gui) in Keys) io.AddKeyEvent(gui, Raylib.IsKeyDown(window) || input.WasPressed(window));
        io.KeyCtrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        io.KeyShift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        io.KeyAlt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (int c in input.TypedCharacters) io.AddInputCharacter((uint)c);
        ImGui.NewFrame();
    }

    /// <summary>Ends the ImGui frame and draws it over everything drawn so far.</summary>
    public void EndFrame()
    {
        ImGui.Render();
        Draw(ImGui.GetDrawData());
    }

    private void Draw(ImDrawDataPtr data)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != 0) continue;
                var clip = cmd.ClipRect;
                int x = (int)(clip.X - data.DisplayPos.X), y = (int)(clip.Y - data.DisplayPos.Y);
                int w = (int)(clip.Z - clip.X), h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0) continue;
                // Window points, top left; raylib applies the DPI scale itself.
                Raylib.BeginScissorMode(x, y, w, h);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture((uint)cmd.TextureId);
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    Rlgl.CheckRenderBatchLimit(3);
                    // A flush inside the check resets the texture.
                    Rlgl.SetTexture((uint)cmd.TextureId);
                    for (uint k = 0; k < 3; k++)
                    {
                        var v = vertices[cmd.VtxOffset + indices[cmd.IdxOffset + i + k]];
                        uint col = v.col;
                        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X - data.DisplayPos.X, v.pos.Y - data.DisplayPos.Y);
                    }
                }
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_fontTexture);
        ImGui.DestroyContext(_context);
    }
}
