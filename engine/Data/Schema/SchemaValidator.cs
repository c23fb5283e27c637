using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;

namespace Engine.Data.Schema;

/// <summary>Checks authored text against a schema as an editor would: comments allowed, every failure with its JSON path.</summary>
public sealed class SchemaValidator
{
    private readonly JsonSchema _schema;

    public SchemaValidator(string schemaText)
    {
        // Each validator builds into its own registry, so schemas of different tests never meet.
        _schema = JsonSchema.FromText(schemaText, new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri("file:///schema/" + Guid.NewGuid().ToString("N")));
    }

    /// <summary>The failures of <paramref name="json"/>, as "JSON path: message", deepest first; none when it is valid.</summary>
    public List<string> Failures(string json)
    {
        // Made here rather than kept in a static field: the type directory reads every type of this assembly, and a
        // static field of this struct would load the JSON library into every game.
        var authored = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false };
        using var document = JsonDocument.Parse(json, authored);
        var results = _schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
        var failures = new List<string>();
        Collect(results, failures);
        return failures.Distinct().OrderByDescending(f => f.IndexOf(": ", StringComparison.Ordinal)).ToList();
    }

    // Only the failing branches that make the file invalid: an "if" that does not match is no failure.
    private static void Collect(EvaluationResults node, List<string> failures)
    {
        if (node.IsValid) return;
        if (node.Errors is { Count: > 0 }) failures.Add($"{node.InstanceLocation}: {string.Join("; ", node.Errors.Values)}");
        foreach (var child in node.Details ?? [])
        {
            if (child.EvaluationPath.ToString().EndsWith("/if", StringComparison.Ordinal)) continue;
            Collect(child, failures);
        }
    }
}
