using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Convoy.App.Rendering.Batching;

/// <summary>
/// Keeps the opaque primitive renderers merged into few meshes, one group per object they move with: the nearest
/// object up the hierarchy that an animation controller or a parent constraint moves, else the hierarchy's root.
/// Each frame the renderers drawn are tracked; a renderer that appears joins its group, one that changes colour is
/// rewritten in place, one that moves against its group's root is rewritten and, when it keeps moving, given a
/// group of its own (code that turns a gun, say), and one that is no longer drawn is collapsed. So what is drawn
/// always matches the renderers, whatever moved them. Allocates only when renderers appear or groups are rebuilt.
/// </summary>
internal sealed class SceneBatches : IDisposable
{
    private const int IdleFramesBeforeRelease = 60;

    private readonly Dictionary<MeshRenderer, MeshMember> _members = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, RenderGroup> _groupsByRoot = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<RenderGroup> _groups = new(256);
    private int _frame;

    public int GroupCount => _groups.Count;

    public IReadOnlyList<RenderGroup> Groups => _groups;

    public void BeginFrame() => _frame++;

    /// <summary>Notes that <paramref name="r"/> (opaque, a primitive) is drawn this frame.</summary>
    public void Track(MeshRenderer r)
    {
        if (!_members.TryGetValue(r, out var m))
        {
            m = new MeshMember(r);
            _members.Add(r, m);
            m.RecordShape(r);
            m.RecordColour(r);
            Join(m, GroupRootOf(r.Transform));
        }
        m.SeenFrame = _frame;
        var group = m.Group!;
        if (m.ShapeChanged(r))
        {
            m.RecordShape(r);
            group.NeedsRebuild = true;
        }
        var relative = r.Transform.LocalToWorld * group.RootInverse(_frame);
        bool moved = !MeshMember.Near(relative, m.Relative);
        if (moved)
        {
            m.Relative = relative;
            // A part moved by its own animation or by code is the root of its own group.
            if (++m.MovedStreak >= 2 && r.Transform != group.Root)
            {
                m.MovedStreak = 0;
                var parent = r.Transform.Parent;
                Join(m, parent is not null && parent != group.Root && IsBelow(parent, group.Root) ? parent : r.Transform);
                return;
            }
        }
        else
        {
            m.MovedStreak = 0;
        }
        bool recolour = m.ColourChanged(r);
        if (recolour) m.RecordColour(r);
        bool show = !m.Visible;
        if (show)
        {
            m.Visible = true;
            if (m.Mesh is not null) m.Mesh.VisibleMembers++;
        }
        if ((moved || recolour || show) && !group.NeedsRebuild && m.Mesh is not null) m.Write();
    }

    /// <summary>Hides the members not drawn this frame, drops destroyed ones and rebuilds what changed shape; then <see cref="Upload"/>.</summary>
    public void EndFrame()
    {
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            var members = group.Members;
            int shown = 0;
            for (int i = members.Count - 1; i >= 0; i--)
            {
                var m = members[i];
                if (m.SeenFrame == _frame)
                {
                    shown++;
                    continue;
                }
                if (!m.Renderer.Exists)
                {
                    group.Remove(m);
                    _members.Remove(m.Renderer);
                    continue;
                }
                if (!m.Visible) continue;
                m.Visible = false;
                if (m.Mesh is null) continue;
                m.Mesh.VisibleMembers--;
                if (!group.NeedsRebuild) m.Write();
            }
            group.IdleFrames = shown == 0 ? group.IdleFrames + 1 : 0;
            if (members.Count == 0 || group.IdleFrames > IdleFramesBeforeRelease)
            {
                Release(g);
                continue;
            }
            if (group.NeedsRebuild) group.Rebuild();
        }
    }

    /// <summary>Sends what changed this frame to the GPU.</summary>
    public void Upload()
    {
        foreach (var group in _groups) group.Upload();
    }

    private void Join(MeshMember m, Transform root)
    {
        m.Group?.Remove(m);
        if (!_groupsByRoot.TryGetValue(root, out var group))
        {
            group = new RenderGroup(root);
            _groupsByRoot.Add(root, group);
            _groups.Add(group);
        }
        m.Relative = m.Renderer.Transform.LocalToWorld * group.RootInverse(_frame);
        m.Visible = true;
        group.Add(m);
    }

    private Transform GroupRootOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.Parent is null) return p;
            if (p.GetComponent<AnimationController>() is not null || p.GetComponent<ParentConstraint>() is not null) return p;
        }
        return t;
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private void Release(int index)
    {
        var group = _groups[index];
        foreach (var m in group.Members) _members.Remove(m.Renderer);
        _groupsByRoot.Remove(group.Root);
        _groups.RemoveAt(index);
        group.Dispose();
    }

    public void Dispose()
    {
        foreach (var g in _groups) g.Dispose();
        _groups.Clear();
        _groupsByRoot.Clear();
        _members.Clear();
    }
}
