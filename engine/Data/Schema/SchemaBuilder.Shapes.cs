/*
 * Fills the shared definition table with the fixed value shapes: vectors, rotations, colours,
 * references and layers. AddShapes runs once per build, and the definitions made for objects and
 * fields point at its entries by key. A pointer is only text, so a shape may name another that is
 * added later, but a renamed key must change at its users too.
 */
using Newtonsoft.Json.Linq;

namespace Engine.Data.Schema;

internal sealed partial class SchemaBuilder
{
    /// <summary>The value shapes of the format, written once and referenced by every field of that type.</summary>
    private void AddShapes()
    {
        _definitions["vector2"] = Numbers(2, 2, "[x, y]");
        _definitions["vector3"] = Numbers(3, 3, "[x, y, z]");
        _definitions["vector4"] = Numbers(4, 4, "[x, y, z, w]");
        _definitions["rect"] = Numbers(4, 4, "[x, y, width, height]");
        _definitions["int2"] = new JObject
        {
            ["description"] = "[x, y] whole numbers",
            ["type"] = "array",
            ["items"] = new JObject { ["type"] = "integer" },
            ["minItems"] = 2,
            ["maxItems"] = 2,
        };
        _definitions["euler"] = new JObject
        {
            ["description"] = "{ \"euler\": [x, y, z] } in degrees (z, then x, then y)",
            ["type"] = "object",
            ["properties"] = new JObject { ["euler"] = Ref("vector3") },
            ["required"] = new JArray("euler"),
            ["additionalProperties"] = false,
        };
        // A bare three-number array is refused here but accepted by "rotation" below. Fields of
        // type Quaternion use this one; an object's own rotation uses the other, where the array's
        // length tells Euler degrees (3) from a quaternion (4).
        _definitions["quaternion"] = new JObject
        {
            ["description"] = "A rotation: [x, y, z, w] or { \"euler\": [x, y, z] } (degrees)",
            ["anyOf"] = new JArray(Ref("vector4"), Ref("euler")),
        };
        _definitions["rotation"] = new JObject
        {
            ["description"] = "A rotation: [x, y, z] Euler degrees (z, then x, then y), [x, y, z, w] or { \"euler\": [x, y, z] }",
            ["anyOf"] = new JArray(Ref("vector3"), Ref("vector4"), Ref("euler")),
        };
        _definitions["color"] = new JObject
        {
            ["description"] = "A colour: [r, g, b], [r, g, b, a] (0..1), \"#RRGGBB\" or \"#RRGGBBAA\"",
            ["anyOf"] = new JArray(
                Numbers(3, 4, "[r, g, b] or [r, g, b, a]"),
                new JObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" }),
        };
        // The patterns test the prefix only: "#Door/Hinge" passes whether or not such an object
        // exists.
        _definitions["objectReference"] = Reference("^(#|template:)", "\"#Path/To/Object\", \"#Path/Component\" or \"template:Path\"");
        _definitions["assetReference"] = Reference("^(asset|resource):", "\"asset:Path\" (a file under data/) or \"resource:Path\"");
        _definitions["resourceReference"] = Reference("^resource:", "\"resource:Path\" (a file under resources/)");
        // The name alternative is added only when there are names, since an empty enum would match
        // nothing.
        var layer = new JArray(new JObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 });
        if (_layerNames.Count > 0) layer.Add(new JObject { ["enum"] = new JArray(_layerNames) });
        _definitions["layer"] = new JObject { ["description"] = "A layer: 0..31 or its name in the layer table", ["anyOf"] = layer };
    }

    private static JObject Numbers(int min, int max, string description) => new()
    {
        ["description"] = description,
        ["type"] = "array",
        ["items"] = new JObject { ["type"] = "number" },
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    /// <summary>
    /// A pattern constrains strings only, so null passes and leaves the reference empty.
    /// </summary>
    private static JObject Reference(string pattern, string description) => new()
    {
        ["description"] = description,
        ["type"] = new JArray("string", "null"),
        ["pattern"] = pattern,
    };
}
