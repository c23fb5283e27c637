using System.Numerics;
using Convoy.App.Debug;
using Convoy.App.Input;
using Convoy.App.Rendering;
using Engine;
using Engine.Data;
using Engine.Data.Schema;
using ImGuiNET;
using Raylib_cs;

namespace Convoy.App.Editor;

/// <summary>
/// The level editor of development builds, drawn over the game scene: the scene seen from above its formation
/// grid, the level list and the tools at the side. While it edits, the game hears no input and its screens are
/// not drawn; PLAY runs the level being edited in the game scene as it stands (saved or not), and Esc comes back.
/// Everything it does runs on the main thread, inside the host's frame.
/// </summary>
internal sealed partial class LevelEditor : IDisposable
{
    private const float PanelWidth = 380f;
    private static readonly Vector4 DirtyColor = new(1f, 0.8f, 0.35f, 1f);
    private static readonly Vector4 ProblemColor = new(1f, 0.45f, 0.4f, 1f);

    private readonly EngineRuntime _runtime;
    private readonly ImGuiRenderer _gui;
    private readonly LevelEditorModel _model;
    private readonly LevelSaver _saver;
    private readonly FormationPreview _preview = new();
    private readonly int _gameScene;
    private LevelDef.ElementType _brush = LevelDef.ElementType.Enemy_Jeep;
    private Int2 _cursor;
    private Int2? _pressedCell;
    private string _status = "";
    private bool _statusIsProblem;
    private bool _askDelete, _askLeave;
    private GridView? _view;
    private ViewPose _pose;

    private LevelEditor(EngineRuntime runtime, ImGuiRenderer gui, LevelEditorModel model, LevelSaver saver, int gameScene)
    {
        _runtime = runtime;
        _gui = gui;
        _model = model;
        _saver = saver;
        _gameScene = gameScene;
        _runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The editor is showing (not playing a level, not closed).</summary>
    public bool Editing { get; private set; } = true;

    /// <summary>The editor was left; the host drops it.</summary>
    public bool Closed { get; private set; }

    /// <summary>The editor over the running engine's levels, at <paramref name="startLevel"/> (from 0); none, after one error line, when they do not load.</summary>
    public static LevelEditor? TryOpen(EngineRuntime runtime, string? fontFile, float scale, int gameScene, int startLevel)
    {
        try
        {
            var drafts = LevelLibrary.Read(runtime.Assets);
            var grid = GridSize(runtime);
            var model = new LevelEditorModel(drafts, grid.Columns, grid.Rows, startLevel,
                name => File.Exists(runtime.Assets.PathOf("data/" + name + ".json")));
            var schema = new SchemaValidator(File.ReadAllText(runtime.Assets.PathOf("schema/authored.schema.json")));
            var saver = new LevelSaver(runtime.Assets.Root, schema, LevelLibrary.ListFile);
            var editor = new LevelEditor(runtime, new ImGuiRenderer(fontFile, scale, keyboardNavigation: false), model, saver, gameScene);
            runtime.Scenes.LoadScene(gameScene);
            Log.Info($"Level editor: {drafts.Count} levels from {LevelLibrary.ListFile}.");
            return editor;
        }
        catch (Exception e) when (e is AuthoredDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The level editor cannot open: {e.Message}");
            return null;
        }
    }

    // The grid the game scene lays its formations on; the game's defaults when the scene is not loaded yet.
    private static (int Columns, int Rows) GridSize(EngineRuntime runtime)
    {
        var grid = runtime.Scenes.ActiveScene.FindComponent<GameGrid>();
        return grid is null ? (3, 6) : (grid.columns, grid.rows);
    }

    /// <summary>The pose to draw the scene from while editing; none before the game scene has its grid.</summary>
    public ViewPose? Pose(int width, int height, in ViewPose gameView)
    {
        if (!Editing || _preview.Grid is not { } grid) return null;
        _view = GridView.Of(grid);
        _pose = _view.Pose(width, height, PanelWidth, gameView.ClearColor);
        return _pose;
    }

    /// <summary>Keeps the scene's formation on the level being edited; before the frame is drawn.</summary>
    public void Update()
    {
        if (!Editing) return;
        _preview.Sync(_model.Current, _model.Version * 1000 + _model.Selected);
        UpdatePrediction();
    }

    /// <summary>Handles this frame's mouse and keys and draws the editor over everything drawn so far.</summary>
    public void Draw(float deltaTime, InputCollector input, int width, int height)
    {
        _gui.BeginFrame(deltaTime, input);
        if (Editing)
        {
            DrawPanel(height);
            if (!ImGui.GetIO().WantCaptureMouse) HandleMouse(width, height);
            if (!ImGui.GetIO().WantCaptureKeyboard && !ImGui.IsPopupOpen("", ImGuiPopupFlags.AnyPopupId)) HandleKeys();
            DrawGrid(width, height);
        }
        else
        {
            DrawPlayingTag();
            if (input.WasPressed(KeyboardKey.Escape)) ReturnFromPlay();
        }
        _gui.EndFrame();
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (scene.BuildIndex != _gameScene) return;
        // The game plays the editor's levels, saved or not, from the one selected.
        if (scene.FindComponent<LevelManager>() is { } manager)
        {
            try
            {
                // A copy of the loaded list, so its passes stay as authored and the cached asset is not changed.
                manager.levelList = new LevelDefList { levels = LevelLibrary.Load(_model.Levels), passes = manager.levelList.passes };
                manager.currentLevel = _model.Selected;
            }
            catch (Exception e) when (e is AuthoredDataException or FormatException)
            {
                SetStatus($"The levels as edited do not load, so the saved ones play: {e.Message}", problem: true);
            }
        }
        _preview.Invalidate();
    }

    private void Play()
    {
        Editing = false;
        _runtime.Scenes.LoadScene(_gameScene);
        Log.Info($"Level editor: playing level {_model.Selected + 1} ({_model.Current.AssetPath}).");
    }

    private void ReturnFromPlay()
    {
        Editing = true;
        // Esc opened the pause menu too; the scene is loaded anew, so nothing of that play stays.
        _runtime.SetGamePaused(false);
        _runtime.Scenes.LoadScene(_gameScene);
    }

    private void Save()
    {
        var result = _saver.Save(_model);
        SetStatus(result.Message, !result.Ok);
        (result.Ok ? (Action<string>)Log.Info : Log.Warning)($"Level editor: {result.Message}");
    }

    private void Leave(bool save)
    {
        if (save)
        {
            Save();
            if (_statusIsProblem) return;
        }
        Closed = true;
        _runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        // The game goes back to the files (a discarded change is gone with the editor).
        _runtime.Scenes.LoadScene(_gameScene);
    }

    private void SetStatus(string text, bool problem = false)
    {
        _status = Literal(text);
        _statusIsProblem = problem;
    }

    /// <summary>
    /// The window is closing with the editor open: unsaved levels are written beside the log (never over the
    /// authored files, which only a checked save replaces), and the log says where.
    /// </summary>
    private void KeepUnsaved()
    {
        if (!_model.HasUnsavedChanges) return;
        string folder = Path.Combine(_runtime.Platform.PersistentDataPath, "level-editor-unsaved");
        try
        {
            Directory.CreateDirectory(folder);
            for (int i = 0; i < _model.Levels.Count; i++)
            {
                if (!_model.IsDirty(i)) continue;
                var level = _model.Levels[i];
                string text = level.Text(i + 1);
                AtomicFile.WriteAllText(Path.Combine(folder, Path.GetFileName(level.AssetPath) + ".json"), text);
            }
            Log.Warning($"Level editor: the window closed with unsaved levels; they are kept in {folder}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Level editor: the window closed with unsaved levels, which could not be kept: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!Closed) KeepUnsaved();
        _runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        _predictions.Dispose();
        _gui.Dispose();
    }
}
