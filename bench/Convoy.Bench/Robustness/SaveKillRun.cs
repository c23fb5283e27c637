using System.Diagnostics;
using System.Globalization;
using Engine;
using Framework.SaveWriter;
using Quarvel.Lite.Utils;

namespace Convoy.Bench.Robustness;

/// <summary>
/// Kills a process that writes its hashed save in a loop, at a random moment each round, and opens the save it
/// left: the save must load whole (its record's text matches its number), never go back to an older record, and
/// its companion hash must agree (a false alarm otherwise). Prints the tallies; fails on any fault.
/// </summary>
public sealed class SaveKillRun
{
    private readonly int _kills;
    private readonly int _seed;

    public SaveKillRun(int kills, int seed)
    {
        _kills = kills;
        _seed = seed;
    }

    public int Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "convoy-save-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(_seed);
        int falseAlarms = 0, torn = 0, lost = 0, wentBack = 0, last = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int round = 0; round < _kills; round++)
            {
                using (var writer = StartWriter(folder))
                {
                    if (writer.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("The save writer did not start writing.");
                    Thread.Sleep(random.Next(0, 60));
                    writer.Kill(entireProcessTree: true);
                    writer.WaitForExit();
                }
                using var runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = folder, WriteLogFile = false, LogToConsole = false, Platform = RuntimePlatform.Headless });
                bool valid = false;
                var record = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v).GetValue<WrittenRecord?>("record", null);
                if (!valid) falseAlarms++;
                if (record is null) lost++;
                else if (record.Text != WrittenRecord.Expected(record.N)) torn++;
                else if (record.N < last) wentBack++;
                else last = record.N;
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save kills: {_kills}, false alarms: {falseAlarms}, lost: {lost}, torn: {torn}, went back: {wentBack}, last record: {last}, {clock.Elapsed.TotalSeconds:0} s"));
        return falseAlarms + lost + torn + wentBack == 0 ? 0 : 1;
    }

    private static Process StartWriter(string folder)
    {
        string host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Convoy.Framework.SaveWriter.dll"));
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("The save writer did not start.");
    }
}
