/*
 * Tests how the engine's loaders refuse broken authored files, working on a temporary copy of the
 * assets. AuthoredFiles pairs each file with an action that loads it; Run picks one pair per
 * round, writes the bytes Damage returns, starts a new engine over the copy and calls the action.
 * A refusal goes to CheckMessage, which compares it with what TryParse makes of the same bytes.
 * The original bytes go back after the round, so damage does not pile up. One seeded Random is
 * passed through the picking and the damaging, so adding or removing a draw changes the rounds
 * that follow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Data;
using Newtonsoft.Json.Linq;
using Quarvel.GameName;

namespace Convoy.Bench.Robustness;

/// <summary>
/// Loads the game's authored files (scenes, templates, data assets) damaged at random, one file per round, in a
/// copy of the assets folder: bytes changed, dropped or added, a value replaced by one of another shape, a key
/// renamed (sometimes with a line break in it). Every failure must be an <see cref="AuthoredDataException"/>
/// whose message is one line beginning with the file and a JSON path; when the damaged file still parses, that
/// path must lead to a value in it. Prints the tallies; fails on any unhandled exception or bad message.
/// </summary>
public sealed class DamagedAuthoredRun
{
    private readonly int _rounds;
    private readonly int _seed;

    // The build's scenes name the game's types and, in the samples scene, the samples'.
    private static readonly EngineOptions AllScenes = GameEngineOptions.Default with
    {
        AuthoredAssemblies = [.. GameEngineOptions.AuthoredAssemblies, typeof(Quarvel.Lite.Samples.SampleInstaller).Assembly],
    };

    public DamagedAuthoredRun(int rounds, int seed)
    {
        _rounds = rounds;
        _seed = seed;
    }

    /// <summary>
    /// Returns 0 when no round ended in an unhandled exception or a bad message, otherwise 1. A
    /// round ends as refused, loaded or unhandled; a file that loads in spite of its damage is no
    /// failure.
    /// </summary>
    public int Run()
    {
        string source = AssetLocator.FindDefault();
        string root = Path.Combine(Path.GetTempPath(), "convoy-damaged-authored-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(root, "assets");
        string data = Path.Combine(root, "data");
        CopyFolder(source, assets);
        var random = new Random(_seed);
        var clock = Stopwatch.StartNew();
        var files = AuthoredFiles(assets);
        int refused = 0, loaded = 0, unhandled = 0, badMessages = 0, parseErrors = 0;
        var examples = new List<string>();
        try
        {
            for (int round = 0; round < _rounds; round++)
            {
                var (relative, load) = files[random.Next(files.Count)];
                string path = Path.Combine(assets, relative);
                byte[] original = File.ReadAllBytes(path);
                byte[] damaged = Damage(original, random);
                File.WriteAllBytes(path, damaged);
                try
                {
                    // Created after the damaged file is written and inside the try, so a failure
                    // while the engine starts is judged like one from the load itself. The runtime
                    // is disposed before a catch block runs.
                    using var runtime = new EngineRuntime(AllScenes with { PersistentDataPath = data, AssetsPath = assets, WriteLogFile = false, LogToConsole = false, Platform = RuntimePlatform.Headless });
                    load();
                    loaded++;
                }
                catch (AuthoredDataException e)
                {
                    refused++;
                    // Parses the damaged bytes apart from the engine. Either document or
                    // readerPath is then set, and that decides which check CheckMessage can make
                    // on the path.
                    bool parses = TryParse(damaged, out var document, out string? readerPath);
                    if (!parses) parseErrors++;
                    string? fault = CheckMessage(e, "assets/" + relative, parses ? document : null, readerPath);
                    if (fault is not null)
                    {
                        badMessages++;
                        if (examples.Count < 5) examples.Add($"round {round}, {relative}: {fault}: {e.Message}");
                    }
                }
                catch (Exception e)
                {
                    unhandled++;
                    if (examples.Count < 5) examples.Add($"round {round}, {relative}: unhandled {e.GetType().Name}: {e.Message}");
                }
                finally
                {
                    // Runs whichever way the round ended, so the next one again has a single
                    // damaged file.
                    File.WriteAllBytes(path, original);
                }
            }
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result of the run.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"damaged authored files: {_rounds} over {files.Count} files, refused: {refused} ({parseErrors} not valid JSON), loaded anyway: {loaded}, unhandled exceptions: {unhandled}, messages not one line naming the file and a real path: {badMessages}, {clock.Elapsed.TotalSeconds:0} s"));
        foreach (var example in examples) Console.WriteLine("  " + example);
        return unhandled + badMessages == 0 ? 0 : 1;
    }

    /// <summary>What is wrong with the message, or none.</summary>
    /// <param name="readerPath">For a file that is not valid JSON, the path where an independent reader stopped.</param>
    private static string? CheckMessage(AuthoredDataException e, string file, JToken? document, string? readerPath)
    {
        // Checked first, because the later tests look only at how the message begins.
        if (e.Message.Contains('\n', StringComparison.Ordinal) || e.Message.Contains('\r', StringComparison.Ordinal)) return "more than one line";
        // Passes on only when both the File property and the start of the message miss the
        // expected file. If File is then another path under "assets/", the message is accepted
        // without a look at its JSON path, since document belongs to the damaged file.
        if (e.File != file && !e.Message.StartsWith(file + ": ", StringComparison.Ordinal))
        {
            // A damaged file may name another authored file it refers to; that file is named instead.
            if (e.File is null || !e.File.StartsWith("assets/", StringComparison.Ordinal)) return "does not name the file";
            return null;
        }
        if (e.JsonPath is null || !e.JsonPath.StartsWith('$')) return "no JSON path";
        if (!e.Message.StartsWith(file + ": " + e.JsonPath + ": ", StringComparison.Ordinal)) return "the line does not begin with the file and the path";
        // A JSON null at the path still counts as a value: it comes back as a token, not as a null
        // reference.
        if (document is not null && Resolve(document, e.JsonPath) is null) return "the path leads nowhere in the file";
        // Applies only to a file that did not parse. The reader's path is first brought into the
        // form the messages use, so that both sides compare as text.
        if (readerPath is not null && e.JsonPath != AuthoredDataException.OneLine(LoadContext.PathOf(readerPath))) return "not the path where the JSON breaks (" + readerPath + ")";
        return null;
    }

    private static JToken? Resolve(JToken document, string jsonPath)
    {
        try
        {
            // The message writes control characters in names as escapes; the file holds them as they are.
            return jsonPath == "$" ? document : document.SelectToken(System.Text.RegularExpressions.Regex.Unescape(jsonPath));
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // A path that cannot be read as a JSON path is treated like one that leads nowhere.
            return null;
        }
    }

    private static bool TryParse(byte[] bytes, out JToken? document, out string? readerPath)
    {
        readerPath = null;
        try
        {
            // A key that occurs twice in an object is an error here, so such a file counts as not
            // parsing. Bytes that are not valid UTF-8 become replacement characters and do not
            // fail by themselves.
            document = JToken.Parse(new UTF8Encoding(false).GetString(bytes), new JsonLoadSettings { CommentHandling = CommentHandling.Ignore, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            return true;
        }
        catch (Newtonsoft.Json.JsonReaderException e)
        {
            readerPath = e.Path ?? "";
            document = null;
            return false;
        }
    }



    /// <summary>
    /// Half the rounds change raw bytes, which may break the syntax; the rest change the parsed
    /// tree, so that the text stays JSON but its shape is wrong. A file that does not parse to
    /// begin with gets raw changes only.
    /// </summary>
    private static byte[] Damage(byte[] original, Random random)
    {
        if (random.Next(2) == 0) return DamagedSaveRun.Mutate(original, random);
        if (!TryParse(original, out var document, out _) || document is null) return DamagedSaveRun.Mutate(original, random);
        var values = document.SelectTokens("$..*").Where(t => t is JValue or JArray or JObject).ToList();
        if (values.Count == 0) return original;
        var target = values[random.Next(values.Count)];
        switch (random.Next(3))
        {
            // Only a value held by a property has a key to rename. An array element that draws 0
            // falls to the default case and is replaced instead. The line break in some names
            // tests that the message still stays on one line.
            case 0 when target.Parent is JProperty property:
                string name = property.Name + (random.Next(2) == 0 ? "\nx" : "x");
                property.Replace(new JProperty(name, property.Value));
                break;
            default:
                JToken replacement = random.Next(5) switch
                {
                    0 => new JValue("16813a12f718bc5c620f56944e1abc3ea13ccbac"),
                    1 => new JValue(-3.5),
                    2 => new JArray(1, "two"),
                    3 => new JObject { ["odd"] = true },
                    _ => JValue.CreateNull(),
                };
                // The root has no parent to be replaced in, so the file stays as it was for this
                // round.
                if (target.Parent is null) return original;
                target.Replace(replacement);
                break;
        }
        return new UTF8Encoding(false).GetBytes(document.ToString());
    }

    /// <summary>
    /// The actions run later, once the round's engine exists; the scene ones read
    /// AssetStore.Current only at that moment.
    /// </summary>
    private static List<(string Relative, Action Load)> AuthoredFiles(string assets)
    {
        var files = new List<(string, Action)>();
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "templates"), "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(assets, file).Replace('\\', '/');
            // Strips the folder and the extension: "templates/a/b.json" is loaded as "a/b". The
            // separators were turned into slashes first, so names are the same on each platform.
            string name = relative["templates/".Length..^".json".Length];
            files.Add((relative, () => AssetDatabase.LoadTemplate(name)));
        }
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "data"), "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(assets, file).Replace('\\', '/');
            if (relative == "data/Physics/Layers.json") continue; // the layer table, read by the physics system
            string name = relative["data/".Length..^".json".Length];
            files.Add((relative, () => AssetDatabase.LoadAsset<DataAsset>(name)));
        }
        // Scenes are listed by name, not found by a search, so a new scene is tested only once it
        // is added here.
        foreach (var scene in new[] { "Boot", "Game", "Samples" })
            files.Add(("scenes/" + scene + ".json", () => AssetStore.Current.BuildScene("scenes/" + scene + ".json")));
        return files;
    }


    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It does not overwrite either,
        // so the target must not hold these files yet.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
