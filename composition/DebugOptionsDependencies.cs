using Engine;
using Engine.Injection;
using Quarvel.Lite.Utils;

namespace Quarvel.GameName;

/// <summary>
/// Hands the scene's save system to the debug options, so "Remove All Saved Data" empties the store the game is
/// using. The composition root registers its save system nowhere else, and every load of the game scene makes a
/// new one over the same file; handing each in keeps the button from emptying the file through a stale store
/// whose later writes would bring the data back.
/// </summary>
public sealed class DebugOptionsDependencies : Behaviour
{
    [Inject]
    public void Construct(ISaveSystem saveSystem) => DebugOptions.AddFrameworkLiteDependencies(saveSystem);
}
