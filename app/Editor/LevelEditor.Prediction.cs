/*
 * Shows how hard the selected level and its neighbours are predicted to be, with warnings where
 * they break the curve rules. UpdatePrediction turns a change of version or selection into up to
 * three keyed requests and hands them to the worker. DrawPrediction then looks the outcomes up by
 * the same keys in _shownKeys, so results may arrive in any order and a row shows a progress text
 * until its own is there. UpdatePrediction has to run before drawing, or the rows still belong to
 * the previous state.
 */
using System.Numerics;
using Convoy.Playtest;
using Engine.Data;
using ImGuiNET;

namespace Convoy.App.Editor;

internal sealed partial class LevelEditor
{
    private static readonly Vector4 WarningColor = new(1f, 0.7f, 0.3f, 1f);
    /// <summary>
    /// Escaped because it is drawn with TextWrapped, which takes a format: "Win %" is stored as
    /// "Win %%". The heading below goes through TextUnformatted and needs no escaping.
    /// </summary>
    private static readonly string PredictionLegend =
        Literal("Win % with a 2.5 px and a 5 px aim error and for the skilled bot; turns: the bot's to a win; hp: the convoy's left after a 5 px win.");
    private static readonly string PredictionHeading = $"Predicted difficulty ({DifficultyPrediction.DefaultAttempts} attempts a player)";

    private readonly PredictionWorker _predictions = new();
    // What the panel shows: the keys of the level before, the selected one and the one after (null where there is none).
    private readonly string?[] _shownKeys = new string?[3];
    private int _predictedVersion = -1, _predictedSelection = -1;
    /// <summary>
    /// Already escaped for TextColored. While it is set, it replaces the table and the warnings.
    /// </summary>
    private string? _predictionProblem;

    // After each change, the selected level and its neighbours are asked for again; what is no longer asked for stops.
    private void UpdatePrediction()
    {
        if (_model.Version != _predictedVersion || _model.Selected != _predictedSelection)
        {
            // Recorded before the load is tried, so a level that fails to load is not tried again
            // until the next edit or selection change.
            _predictedVersion = _model.Version;
            _predictedSelection = _model.Selected;
            _predictionProblem = null;
            var requests = new List<PredictionWorker.Request>(3);
            try
            {
                var levels = LevelLibrary.Load(_model.Levels);
                int selected = _model.Selected;
                // The selected level is requested first, but the slots follow level order: with
                // selected = 4, indices 4, 3 and 5 fill slots 1, 0 and 2. With selected = 0, index
                // -1 gets a null key, so slot 0 is neither requested nor drawn.
                foreach (int index in (ReadOnlySpan<int>)[selected, selected - 1, selected + 1])
                {
                    string? key = index >= 0 && index < levels.Length ? PredictionWorker.KeyOf(index, _model.Levels[index].Text(index + 1)) : null;
                    _shownKeys[index - selected + 1] = key;
                    _rowLabels[index - selected + 1] = index == selected ? $"> {index + 1}" : $"  {index + 1}";
                    if (key is not null) requests.Add(new PredictionWorker.Request(key, levels, index));
                }
            }
            catch (Exception e) when (e is AuthoredDataException or FormatException)
            {
                Array.Clear(_shownKeys);
                _predictionProblem = Literal(e.Message);
            }
            _predictions.Want(requests);
        }
        // Runs on every call, not just after a change, so the worker is still attended to while
        // nothing is edited.
        _predictions.Update();
    }

    private void DrawPrediction()
    {
        ImGui.TextUnformatted(PredictionHeading);
        if (_predictionProblem is not null)
        {
            ImGui.TextColored(ProblemColor, _predictionProblem);
            return;
        }
        if (ImGui.BeginTable("prediction", 6, ImGuiTableFlags.Borders | ImGuiTableFlags.SizingStretchProp))
        {
            foreach (string column in (ReadOnlySpan<string>)["level", "2.5 px", "5 px", "bot", "turns", "hp"]) ImGui.TableSetupColumn(column);
            ImGui.TableHeadersRow();
            for (int row = 0; row < 3; row++)
            {
                if (_shownKeys[row] is not { } key) continue;
                ImGui.TableNextRow();
                ImGui.TableNextColumn();
                ImGui.TextUnformatted(_rowLabels[row]);
                // A finished prediction fills the five columns after the label. Otherwise one cell
                // tells the state: running first, then a failed outcome's problem, else waiting.
                if (_predictions.Find(key) is { Prediction: not null } outcome)
                {
                    foreach (string cell in CellsOf(outcome)) Cell(cell);
                }
                else
                {
                    ImGui.TableNextColumn();
                    ImGui.TextDisabled(_predictions.Running == key ? "playing..." : _predictions.Find(key) is { Problem: { } problem } ? problem.Replace("%", "%%", StringComparison.Ordinal) : "waiting");
                }
            }
            ImGui.EndTable();
        }
        ImGui.PushStyleColor(ImGuiCol.Text, ImGui.GetStyle().Colors[(int)ImGuiCol.TextDisabled]);
        ImGui.TextWrapped(PredictionLegend);
        ImGui.PopStyleColor();
        DrawCurveWarnings();
    }

    // Each finished prediction's figures, formatted once.
    private readonly Dictionary<PredictionWorker.Outcome, string[]> _cells = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Uses the same slots as _shownKeys. A label is written even for a missing neighbour, but its
    /// row is skipped because the key is null.
    /// </summary>
    private readonly string[] _rowLabels = new string[3];

    /// <summary>
    /// The caller must have checked that Prediction is not null. The five strings must keep the
    /// order of the table's headings after "level". A mean that is NaN is shown as "-".
    /// </summary>
    private string[] CellsOf(PredictionWorker.Outcome outcome)
    {
        if (_cells.TryGetValue(outcome, out var cells)) return cells;
        var p = outcome.Prediction!;
        cells =
        [
            $"{DifficultyPrediction.Percent(p.Careful)} %",
            $"{DifficultyPrediction.Percent(p.Casual)} %",
            $"{DifficultyPrediction.Percent(p.Skilled)} %",
            double.IsNaN(p.Skilled.MeanTurns) ? "-" : $"{p.Skilled.MeanTurns:0.0}",
            double.IsNaN(p.Casual.MeanHitPointsLeft) ? "-" : $"{p.Casual.MeanHitPointsLeft:0}",
        ];
        _cells[outcome] = cells;
        return cells;
    }

    private static void Cell(string text)
    {
        ImGui.TableNextColumn();
        ImGui.TextUnformatted(text);
    }

    private (PredictionWorker.Outcome? Previous, PredictionWorker.Outcome? Current, PredictionWorker.Outcome? Next) _warningsFor;
    private List<string> _warnings = [];
    private string _measured = "";

    private void DrawCurveWarnings()
    {
        if (_shownKeys[1] is not { } key || _predictions.Find(key) is not { Prediction: { } current } outcome) return;
        var before = _shownKeys[0] is { } p ? _predictions.Find(p) : null;
        var after = _shownKeys[2] is { } n ? _predictions.Find(n) : null;
        // Finding a neighbour's outcome later changes the tuple, so the warnings are worked out
        // again. The middle element is not null here, so the initial all-null value never matches.
        if (_warningsFor != (before, outcome, after))
        {
            _warningsFor = (before, outcome, after);
            // A neighbour that is missing, unfinished or failed is passed as null. The rules get
            // the level number counted from 1.
            _warnings = [.. CurveRules.Broken(before?.Prediction, current, after?.Prediction, _model.Selected + 1).Select(w => Literal("! " + w))];
            _measured = $"{(_warnings.Count == 0 ? "On the curve. " : "")}Measured in {outcome.Seconds:0.0} s.";
        }
        ImGui.PushStyleColor(ImGuiCol.Text, WarningColor);
        foreach (string warning in _warnings) ImGui.TextWrapped(warning);
        ImGui.PopStyleColor();
        ImGui.TextDisabled(_measured);
    }
}
