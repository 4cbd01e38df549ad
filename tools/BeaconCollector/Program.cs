using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quib.Tools.BeaconCollector;

// Usage: BeaconCollector [--out FILE.jsonl] [--json]
// Listens on http://127.0.0.1:8080/p1, the address the game sends to with --local-beacons, and prints a line per
// beacon and per transmit. --out also appends them to FILE as JSON lines (whole beacon records); --json prints the
// JSON lines instead of the text ones.
string? outPath = null;
bool json = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outPath = args[++i];
            break;
        case "--json":
            json = true;
            break;
        default:
            Console.Error.WriteLine("Usage: BeaconCollector [--out FILE.jsonl] [--json]");
            return args[i] is "--help" or "-h" ? 0 : 2;
    }
}

StreamWriter? file = outPath is null ? null : new StreamWriter(outPath, append: true) { AutoFlush = true };
var gate = new object();

void Print(CollectedTransmit t)
{
    lock (gate)
    {
        foreach (CollectedBeacon b in t.Beacons)
        {
            string line = json ? b.Record.ToString(Formatting.None)
                : $"#{b.EventNum,-6} {b.Name} [{b.Level}] session {b.Session} transmit {b.Transmit}";
            Console.Out.WriteLine(line);
            file?.WriteLine(b.Record.ToString(Formatting.None));
        }
        var summary = new JObject
        {
            ["transmit"] = t.Index, ["count"] = t.Beacons.Count, ["gzip_bytes"] = t.GzipBytes, ["raw_bytes"] = t.RawBytes, ["status"] = t.Status,
        };
        Console.Out.WriteLine(json ? summary.ToString(Formatting.None)
            : $"transmit {t.Index}: {t.Beacons.Count} beacons, {t.GzipBytes} bytes gzip, {t.RawBytes} bytes raw, answered {t.Status}");
        file?.WriteLine(summary.ToString(Formatting.None));
    }
}

Collector collector;
try
{
    collector = Collector.Start(8080, onTransmit: Print);
}
catch (IOException e)
{
    Console.Error.WriteLine("Cannot listen on 127.0.0.1:8080: " + e.Message);
    return 1;
}
Console.Out.WriteLine($"Collecting beacons at {collector.Url} (Ctrl+C to stop)");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
// A terminate signal (a session ending, kill) stops it as Ctrl+C does, so the output file is closed whole.
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, e =>
{
    e.Cancel = true;
    stop.TrySetResult();
});
await stop.Task;
await collector.DisposeAsync();
file?.Dispose();
return 0;
