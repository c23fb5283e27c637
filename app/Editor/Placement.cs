using Engine;

namespace Convoy.App.Editor;

/// <summary>One vehicle of a formation being edited: its kind and its grid cell (x the column, y the row).</summary>
internal readonly record struct Placement(LevelDef.ElementType Type, Int2 Cell);
