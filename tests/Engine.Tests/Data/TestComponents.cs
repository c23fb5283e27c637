/*
 * Supplies the component, asset and value types that the data tests author against. Gadget holds
 * one field for nearly each kind of value, with defaults that are mostly distinct, so a test can
 * tell an authored value from an untouched one. Tuning, Blob and Fragile add the load-time cases:
 * a validating asset, a type read by its own file reader and a constructor that throws.
 */
using System.Numerics;
using Engine.Data;

namespace Engine.Tests.Data;

public enum Part
{
    Body,
    TireFL,
    TireFR,
}

/// <summary>
/// Each member is its own bit, so values combine: Hot and Loud together are 3.
/// </summary>
[Flags]
public enum Marks
{
    None = 0,
    Hot = 1,
    Loud = 2,
}

/// <summary>A plain record nested in components.</summary>
public sealed class Stage
{
    public string title = "untitled";
    public int count = 3;
    public List<float> weights = new();
    public Transform? anchor;
}

public struct Step
{
    public float time;
    public float value;
    public Step(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>A positional record: no fields, built through its constructor.</summary>
public readonly record struct Span(int from, int to = 9);

public sealed class Tuning : DataAsset
{
    /// <summary>
    /// The default shows whether a file set the field: 12 comes from the data, 1 means it was left
    /// out.
    /// </summary>
    public float speed = 1f;
    public Tuning? next;
    public SceneObject? prefab;
    public List<Part> parts = new();

    /// <summary>
    /// Rejects a negative speed by throwing; zero passes.
    /// </summary>
    protected internal override void OnLoaded()
    {
        if (speed < 0) throw new InvalidDataException("speed cannot be negative");
    }
}

public class BaseGadget : Behaviour
{
    /// <summary>
    /// The attribute marks a protected field as authored, and Secret lets tests read the result.
    /// </summary>
    [Authored] protected int _secret = 1;
    public float baseValue = 2f;

    public int Secret => _secret;
}

/// <summary>Every kind of authored field, plus runtime state that must not be authored.</summary>
public sealed class Gadget : BaseGadget
{
    public int hitPoints = 5;
    public float speed = 1.5f;
    public bool armed;
    public string label = "gadget";
    public Part part = Part.Body;
    public Marks marks;
    public Vector2 v2;
    public Vector3 v3 = Vector3.One;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color4 tint = Color4.White;
    public Int2 cell;
    public RectF area;
    public int[] numbers = [];
    public List<string> names = new();
    public Dictionary<string, int> scores = new();
    public Stage stage = new();
    public List<Stage> stages = new();
    public Step step;
    public List<Step> steps = new();
    /// <summary>
    /// Starts as the struct's default, (0, 0): the constructor's default of 9 for "to" applies only
    /// when the constructor is called, as in new Span(4).
    /// </summary>
    public Span span;
    public int? maybe;
    public Tuning? tuning;
    public SceneObject? target;
    public Transform? targetTransform;
    public Gadget? other;
    public Marker? marker;
    public SceneObject? prefab;
    public Marker? prefabMarker;
    public string? resourceText;
    public Blob? blob;

    [NotAuthored] public int runtimeCount = 7;
    public readonly List<int> log = new();
    private int _hidden = 11;

    public int Hidden => _hidden;
    /// <summary>
    /// Stays -1 until OnCreate runs, so 0 means the hook ran and found no markers.
    /// </summary>
    public int CreatedSeenMarkers { get; private set; } = -1;

    /// <summary>
    /// Counts the markers in the whole hierarchy, from the root down and with inactive objects
    /// included. The count shows how much of the tree already existed when this hook ran.
    /// </summary>
    protected internal override void OnCreate()
    {
        CreatedSeenMarkers = 0;
        var all = new List<Marker>();
        SceneObject.Transform.Root.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        CreatedSeenMarkers = all.Count;
    }
}

public sealed class Marker : Component
{
    public string note = "";
}

/// <summary>A behaviour with fields named like the format's own keys.</summary>
public sealed class Switch : Behaviour
{
    public bool enabled;
    public string component = "";
    public int fields;
}

/// <summary>A resource type read from raw files by a registered reader.</summary>
public sealed class Blob
{
    public Blob(string text) => Text = text;

    public string Text { get; }

    /// <summary>
    /// Must be called before a Blob is loaded, since this call is what links ".blob" files to the
    /// type.
    /// </summary>
    public static void Register() => Resources.RegisterFileReader(path => new Blob(File.ReadAllText(path)), ".blob");
}

/// <summary>A component whose constructor fails, as authored code sometimes does.</summary>
public sealed class Fragile : Component
{
    public Fragile() => throw new InvalidOperationException("no power");
}
