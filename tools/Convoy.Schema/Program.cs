using Convoy.Schema;

// Writes the JSON Schema of the authored files into assets/schema/, or with --check says whether the committed
// one still matches the code (exit code 1 when it is stale).
bool check = false;
string? assets = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--assets" when i + 1 < args.Length: assets = Path.GetFullPath(args[++i]); break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'.\nusage: Convoy.Schema [--check] [--assets DIR]");
            return 2;
    }
}
try
{
    assets ??= Engine.AssetLocator.FindDefault();
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine(e.Message + "; give it with --assets DIR.");
    return 2;
}

string schema = SchemaFile.Generate(assets);
string file = SchemaFile.PathIn(assets);
string? committed = File.Exists(file) ? File.ReadAllText(file) : null;
if (check)
{
    if (committed == schema)
    {
        Console.WriteLine($"{file}: up to date");
        return 0;
    }
    Console.Error.WriteLine($"{file}: stale; run 'dotnet run --project tools/Convoy.Schema' and commit the result.");
    return 1;
}
Directory.CreateDirectory(Path.GetDirectoryName(file)!);
File.WriteAllText(file, schema);
Console.WriteLine($"{file}: {(committed == schema ? "unchanged" : "written")} ({schema.Length / 1024} KB)");
return 0;
