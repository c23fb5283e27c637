using Engine;
using Quarvel.Lite.Utils;

namespace Framework.SaveWriter;

/// <summary>Writes the save "SaveData" in the given data folder over and over; prints "ready" after the first write.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) return 2;
        using var runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = args[0], WriteLogFile = false, LogToConsole = false, Platform = RuntimePlatform.Headless });
        var save = new SaveSystemJson("SaveData", useHash: true, saveDataValid: null);
        int n = save.GetValue("record", new WrittenRecord()).N;
        for (bool first = true; ; first = false)
        {
            n++;
            save.SetValue("record", WrittenRecord.For(n));
            if (first) Console.Out.WriteLine("ready");
        }
    }
}

/// <summary>A value whose text can be checked against its number, so a mixed or cut write shows.</summary>
public sealed class WrittenRecord
{
    public int N { get; set; }
    public string Text { get; set; } = "";

    public static WrittenRecord For(int n) => new() { N = n, Text = Expected(n) };

    public static string Expected(int n) => string.Concat(Enumerable.Repeat(n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", 4000));
}
