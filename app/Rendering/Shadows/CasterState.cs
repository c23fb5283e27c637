using System.Numerics;

namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// A render group as the shadow map last saw it: where its root was and what its meshes held, and how many frames in
/// a row neither changed (0: it moved or changed in this frame, or was not drawn in the last).
/// </summary>
internal sealed class CasterState
{
    private Matrix4x4 _root;
    private int _version = -1;
    private int _seenFrame = -1;

    public int StillFrames { get; private set; }

    /// <summary>Notes the group's root and contents in <paramref name="frame"/>; once a frame, however many meshes it has.</summary>
    public void Observe(int frame, in Matrix4x4 root, int version)
    {
        if (frame == _seenFrame) return;
        bool still = _seenFrame == frame - 1 && version == _version && root == _root;
        StillFrames = still ? StillFrames + 1 : 0;
        _root = root;
        _version = version;
        _seenFrame = frame;
    }
}
