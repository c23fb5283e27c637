using ImGuiNET;

namespace Convoy.App.Editor;

internal sealed partial class LevelEditor
{
    private void DrawPrediction()
    {
        ImGui.Text("Predicted difficulty");
        ImGui.TextDisabled("(not measured yet)");
    }
}
