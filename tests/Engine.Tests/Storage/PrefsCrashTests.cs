/*
 * Tests that a process killed during a save leaves a readable store. Several workers run side by
 * side, each with its own folder and file, and each repeatedly starts the child, lets it save
 * numbered generations, kills it and reopens the file. The child's "ready" and "saved" lines tell
 * the test which generation was last confirmed. One file serves all runs of a worker, so each
 * child continues from what the previous kill left.
 */
using System.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Kills a child process that saves the store in a loop and checks what the file holds afterwards.</summary>
public sealed class PrefsCrashTests
{
    private const int Workers = 8;
    private const int KillsPerWorker = 40;

    [Fact]
    public async Task KilledMidSave_StoreHoldsTheOldOrTheNewGeneration()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "PrefsKillChild.dll");
        Assert.True(File.Exists(child), $"{child} was not built next to the tests");
        string root = TestDataFolder.NewFolder();

        // The worker index doubles as the random seed, so the sequence of kill delays repeats
        // between test runs even though the exact kill moments do not.
        var workers = Enumerable.Range(0, Workers).Select(w => Task.Run(() => RunWorker(child, Path.Combine(root, "w" + w), w)));
        int[] killsMidSave = await Task.WhenAll(workers).WaitAsync(TimeSpan.FromMinutes(5));

        // Kills that left a save's temporary file behind: without some, the test proved nothing about a torn save.
        Assert.True(killsMidSave.Sum() > 0, $"none of the {Workers * KillsPerWorker} kills landed during a save");
    }

    private static async Task<int> RunWorker(string child, string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "prefs.dat");
        var random = new Random(seed);
        int midSave = 0;
        for (int run = 0; run < KillsPerWorker; run++)
        {
            using Process p = Start(child, file);
            string? first = await p.StandardOutput.ReadLineAsync();
            Assert.StartsWith("ready ", first);
            // The child may die before its first save is confirmed, so the generation it announces
            // at start is the baseline.
            int acked = int.Parse(first!["ready ".Length..]);
            // Reading starts before the delay so that the child cannot block on a full output pipe
            // while it is meant to be saving.
            Task<int> reader = ReadAcks(p.StandardOutput, acked);

            // The kill moment is the point of the test: anywhere within the next few saves.
            await Task.Delay(random.Next(0, 30));
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            acked = await reader;
            // This must be looked at before the store is opened below, because opening it is
            // expected to remove the leftover file.
            if (File.Exists(file + ".tmp")) midSave++;

            // Checked before and after opening: first that the child set nothing aside, then that
            // this open did not either.
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            var store = new PrefsStore(file);
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            Assert.False(File.Exists(file + ".tmp"), "the next run left the cut-short save's temporary file");
            int gen = store.GetInt("gen");
            // One above the last confirmed number is valid: the save reached the file, but the
            // kill came before its "saved" line was printed.
            Assert.True(gen == acked || gen == acked + 1, $"store holds generation {gen}, last saved {acked}");
            AssertWholeGeneration(store, gen);
        }
        return midSave;
    }

    private static Process Start(string child, string file)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(file);
        return Process.Start(info)!;
    }

    /// <summary>
    /// Returns the last confirmed generation, or the given one if no "saved" line came. The loop
    /// ends when the killed child's output closes and ReadLineAsync gives null.
    /// </summary>
    private static async Task<int> ReadAcks(StreamReader output, int acked)
    {
        while (await output.ReadLineAsync() is { } line)
            if (line.StartsWith("saved ", StringComparison.Ordinal)) acked = int.Parse(line["saved ".Length..]);
        return acked;
    }

    /// <summary>
    /// The key count varies with the generation, from 40 to 99, so a mix of two saves shows up in
    /// the count or in the prefixes. For gen 10, 70 % 60 = 10 gives 50 keys, and "gen" and "half"
    /// bring the total to 52.
    /// </summary>
    private static void AssertWholeGeneration(PrefsStore store, int gen)
    {
        // Same key count rule as the child.
        int keys = gen <= 0 ? 0 : 40 + gen * 7 % 60;
        if (gen == 0)
        {
            Assert.Equal(0, store.Count);
            return;
        }
        Assert.Equal(keys + 2, store.Count);
        Assert.Equal(gen * 0.5f, store.GetFloat("half"));
        for (int i = 0; i < keys; i++) Assert.StartsWith($"{gen}:{i}:", store.GetString("k" + i));
    }
}
