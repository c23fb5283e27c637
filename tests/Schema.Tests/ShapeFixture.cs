/*
 * Declares plain types whose public fields span the kinds of value a schema has to describe:
 * numbers, enums, vectors, collections, nested objects, nullable values and references. There is
 * no logic here; the field types and initial values are the test data.
 */
using System.Numerics;
using Engine;
using Engine.Data;

namespace Schema.Tests;

// Types of this test assembly only, so the shape tests see exactly the schema these types make.
public enum Zone
{
    Body,
    TireFL,
}

[Flags]
public enum Traits
{
    None = 0,
    Hot = 1,
    Loud = 2,
}

public sealed class Leg
{
    public string title = "leg";
    public List<float> weights = new();
    public Transform? anchor;
}

/// <summary>
/// A default value skips this constructor, so Gizmo.range starts with to = 0, not 9.
/// </summary>
public readonly record struct Range(int from, int to = 9);

public sealed class Knobs : DataAsset
{
    public float speed = 1f;
    public List<Zone> zones = new();
}

public sealed class Gizmo : Behaviour
{
    public int count;
    public byte small;
    public float speed;
    public bool armed;
    public string label = "";
    public Zone zone;
    public Traits traits;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// Set explicitly, since a default Quaternion is all zeros and no rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color4 tint = Color4.White;
    public Int2 cell;
    public RectF area;
    public List<int> numbers = new();
    public string[] names = [];
    public Dictionary<string, int> scores = new();
    public Leg leg = new();
    public Range range;
    public int? maybe;
    public Knobs? knobs;
    public SceneObject? target;
    public Gizmo? other;
}
