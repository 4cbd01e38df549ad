/*
 * Checks that events survive a sudden end of the process, using a real child program and a local
 * collector. The first child has one transmit held without an answer, caches forty more events
 * offline and is killed; the second runs on the same folder and sends what was left. The test
 * follows the child by its output lines, through ChildRun, and by its saved prefs file, through
 * WaitForSavedCache. The kill must wait for both, since only what is on disk reaches the next run.
 */
using System.Diagnostics;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quib.Tools.BeaconCollector;

namespace Quib.Tests.Analytics;

/// <summary>Kills a child run of the analytics services and starts the next run on its data folder.</summary>
public sealed class BeaconKillTests
{
    /// <summary>
    /// Bounds each wait by itself, so the whole test may take several times as long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task AKilledRun_ResendsItsUnansweredTransmitOnce_AndWhatItCachedOffline_EachEventOnce()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "BeaconKillChild.dll");
        Assert.True(File.Exists(child), $"{child} was not built next to the tests");
        string folder = TestDataFolder.NewFolder();
        // The result is set from inside the collector's answer. Asynchronous continuations keep
        // the rest of the test from running on that call.
        var held = new TaskCompletionSource<CollectedTransmit>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first transmit gets no answer until the child is gone; every other one gets 200.
        using var collector = Collector.Start(answer: async (t, token) =>
        {
            // TrySetResult succeeds for one caller only, so just one transmit is held even if
            // several arrive together.
            if (!held.TrySetResult(t)) return 200;
            // This delay ends only by cancellation, which throws, so the held transmit does not
            // get a 200.
            await Task.Delay(Timeout.Infinite, token);
            return 200;
        });

        CollectedTransmit first;
        using (ChildRun log = ChildRun.Start(child, folder, collector.Url, "log"))
        {
            first = await held.Task.WaitAsync(Patience);
            // The child takes its orders from standard input, and its "offline 40" line tells that
            // the order was carried out.
            await log.Process.StandardInput.WriteLineAsync("offline");
            await log.Process.StandardInput.FlushAsync();
            await log.WaitForLine("offline 40").WaitAsync(Patience);
            // Killed once the saved store holds what is unanswered, and no longer what the collector took.
            await WaitForSavedCache(folder, cached =>
                first.Beacons.All(b => cached.ContainsKey(b.EventId!))
                && cached.Values.Count(b => (string?)b["event_name"] == "offline") == 40
                && !collector.Beacons.Any(b => cached.ContainsKey(b.EventId!)));
            // A kill gives the child no chance to save on its way out.
            log.Process.Kill(entireProcessTree: true);
            // The process must be gone before the next one opens the same folder.
            await log.Process.WaitForExitAsync().WaitAsync(Patience);
        }
        using (ChildRun resend = ChildRun.Start(child, folder, collector.Url, "resend"))
        {
            await resend.Process.WaitForExitAsync().WaitAsync(Patience);
            // The child's output serves as the failure message, since its own errors would not
            // show otherwise.
            Assert.True(resend.Process.ExitCode == 0, resend.Output);
        }

        CollectedBeacon[] taken = collector.Beacons;
        Assert.All(collector.Transmits, t => Assert.Equal(200, t.Status));
        Assert.Equal(taken.Length, taken.Select(b => b.EventId).Distinct().Count());
        string?[] heldIds = first.Beacons.Select(b => b.EventId).ToArray();
        // The resend is known by the same event ids in the same order. It also has to keep its
        // transmit number.
        CollectedTransmit again = Assert.Single(collector.Transmits, t => t.Beacons.Select(b => b.EventId).SequenceEqual(heldIds));
        Assert.Equal(first.Beacons[0].Transmit, again.Beacons[0].Transmit);
        CollectedBeacon[] offline = taken.Where(b => b.Name == "offline").ToArray();
        // The events carry their index in the data, so 0 to 39 once each means none lost and none
        // doubled.
        Assert.Equal(Enumerable.Range(0, 40), offline.Select(b => (int)b.Record["data"]!["i"]!).Order());
        Assert.All(again.Beacons.Concat(offline), b =>
        {
            Assert.Equal("cached", (string?)b.Record["meta"]!["beacon_type"]);
            Assert.NotNull(b.Record["meta"]!["cached_i"]);
        });
    }

    // Reads copies of the child's prefs file (saves replace it whole) until its cached transmits pass the check.
    private static async Task WaitForSavedCache(string folder, Func<Dictionary<string, JObject>, bool> ready)
    {
        string file = Path.Combine(folder, DataFolders.PrefsFileName);
        // The copy goes to a folder of its own, so that opening a store on it cannot touch the
        // child's file.
        string scratch = Path.Combine(TestDataFolder.NewFolder(), DataFolders.PrefsFileName);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (File.Exists(file))
            {
                File.Copy(file, scratch, overwrite: true);
                var store = new PrefsStore(scratch);
                // Each "beacon_cache_" key holds one transmit as JSON. Their beacons are merged
                // into one map by event id, and an id cached twice makes ToDictionary throw.
                Dictionary<string, JObject> cached = store.Keys.Where(k => k.StartsWith("beacon_cache_", StringComparison.Ordinal))
                    .SelectMany(k => JObject.Parse(store.GetString(k))["beacons"]!.Cast<JObject>())
                    .ToDictionary(b => (string)b["event_id"]!);
                if (ready(cached)) return;
            }
            Assert.True(watch.Elapsed < Patience, "the child's saved store never held its cache");
            await Task.Delay(100);
        }
    }

    /// <summary>The child process with its output read as it comes (a full pipe would stop it).</summary>
    private sealed class ChildRun : IDisposable
    {
        /// <summary>
        /// Also the lock for the list of waits, since lines arrive on other threads than the
        /// test's.
        /// </summary>
        private readonly System.Text.StringBuilder output = new();
        private readonly List<(string Line, TaskCompletionSource Seen)> waits = new();

        private ChildRun(Process process)
        {
            Process = process;
            // The handlers are attached before reading begins, or the first lines could be missed.
            process.OutputDataReceived += (_, e) => Received(e.Data);
            process.ErrorDataReceived += (_, e) => Received(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get { lock (output) return output.ToString(); }
        }

        public static ChildRun Start(string child, string folder, string url, string mode)
        {
            // The dotnet command line sets this variable to its own path; without it, "dotnet" is
            // looked up on the search path.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (string a in new[] { child, folder, url, mode }) info.ArgumentList.Add(a);
            return new ChildRun(Process.Start(info)!);
        }

        public Task WaitForLine(string line)
        {
            lock (output)
            {
                var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // Looking at past lines and registering the wait happen under one lock, so a line
                // cannot slip in between. Whole lines are compared: "offline 4" does not match
                // "offline 40".
                if (output.ToString().Split('\n').Contains(line)) seen.SetResult();
                else waits.Add((line, seen));
                return seen.Task;
            }
        }

        private void Received(string? line)
        {
            // Null marks the end of a stream.
            if (line is null) return;
            lock (output)
            {
                output.Append(line).Append('\n');
                foreach ((string wanted, TaskCompletionSource seen) in waits)
                    if (wanted == line) seen.TrySetResult();
            }
        }

        public void Dispose()
        {
            // When an assertion fails midway the child is still running, and it must not outlive
            // the test.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
