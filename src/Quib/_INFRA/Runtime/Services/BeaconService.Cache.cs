using System.Globalization;
using Engine;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

public partial class BeaconService
{
    /// <summary>Text that ready transmits and the cache may hold together; a transmit beyond it is refused.</summary>
    public const long MaxHeldTransmitChars = 8L * 1024 * 1024;

    /// <summary>Slots above the lowest that a start reloads.</summary>
    public const int MaxCacheWindow = 20000;

    private const string CacheKeyPrefix = "beacon_cache_";
    private static readonly TimeSpan CacheSaveInterval = TimeSpan.FromSeconds(2);

    private readonly SortedSet<int> beaconNumsInCache = new();
    private IntStateProperty? minBeaconNumInCache;
    private IntStateProperty? maxBeaconNumInCache;
    private long heldChars;

    // New ready transmits so far, and the count the last offline caching pass saw: transmits put back after a send
    // or loaded at start are in the cache already.
    private int readyAdded;
    private int readyCachedAt;
    private bool cacheChanged;
    private float nextCacheSaveTime;
    private volatile bool cacheSaveRunning;

    /// <summary>True while a background save of the store runs.</summary>
    internal bool CacheSaveRunning => cacheSaveRunning;

    /// <summary>Slots cached in this run (stored or loaded), lowest first. Main thread.</summary>
    public IReadOnlyCollection<int> CachedSlots => beaconNumsInCache;

    private void CreateCacheState()
    {
        minBeaconNumInCache = new IntStateProperty("min_beacon_num_in_cache", this);
        maxBeaconNumInCache = new IntStateProperty("max_beacon_num_in_cache", this);
    }

    private static string CacheKey(int n) => CacheKeyPrefix + n.ToString(CultureInfo.InvariantCulture);

    // A new transmit is held only while the held text stays under the cap; a refused one is marked as a queue
    // overflow is. Any thread.
    private void EnqueueReady(ReadyTransmit t)
    {
        if (Interlocked.Add(ref heldChars, t.Content.Length) > MaxHeldTransmitChars)
        {
            Interlocked.Add(ref heldChars, -t.Content.Length);
            MarkOverflow();
            return;
        }
        readyTransmits.Enqueue(t);
        Interlocked.Increment(ref readyAdded);
    }

    private void Release(ReadyTransmit t) => Interlocked.Add(ref heldChars, -t.Content.Length);

    private void SaveReadyTransmitToCache(ReadyTransmit b, string source)
    {
        if (b.N < 0 || beaconNumsInCache.Contains(b.N)) return;
        using (ProfilingUtils.ProfileSection(source))
        {
            TarvoxPrefs.SetString(CacheKey(b.N), b.Content);
            beaconNumsInCache.Add(b.N);
            minBeaconNumInCache!.Value = beaconNumsInCache.Min;
            maxBeaconNumInCache!.Value = beaconNumsInCache.Max;
            cacheChanged = true;
        }
    }

    private void RemoveReadyTransmitFromCache(ReadyTransmit b)
    {
        if (b.N < 0) return;
        using (ProfilingUtils.ProfileSection("beacon_cache.remove"))
        {
            TarvoxPrefs.Store.DeleteKey(CacheKey(b.N));
            beaconNumsInCache.Remove(b.N);
            minBeaconNumInCache!.Value = beaconNumsInCache.Count > 0 ? beaconNumsInCache.Min : -1;
            maxBeaconNumInCache!.Value = beaconNumsInCache.Count > 0 ? beaconNumsInCache.Max : -1;
            cacheChanged = true;
        }
    }

    // A cache that only a clean exit wrote would lose what a crash interrupts: once it changed, the store is
    // written on a background thread, at most every two seconds.
    private void SaveCacheInBackgroundWhenDue()
    {
        if (!cacheChanged || cacheSaveRunning) return;
        float now = TimeUtils.RealtimeSinceStartup;
        if (now < nextCacheSaveTime) return;
        cacheChanged = false;
        nextCacheSaveTime = now + (float)CacheSaveInterval.TotalSeconds;
        cacheSaveRunning = true;
        SaveInBackground(TarvoxPrefs.Store);
    }

    // Apart from the every-frame check above, whose early returns would otherwise make the closure each time.
    private void SaveInBackground(PrefsStore store) => Task.Run(() =>
    {
        try
        {
            store.Save();
        }
        finally
        {
            cacheSaveRunning = false;
        }
    });

    /// <summary>Reloads the transmits an earlier run cached (at most 20001 slots from the lowest), each marked as
    /// cached; removes entries that are no transmit or lie beyond the window. Main thread.</summary>
    [MainThreadOnly]
    public void LoadOldBeaconsFromCache()
    {
        int lowest = minBeaconNumInCache!.Value;
        int highest = maxBeaconNumInCache!.Value;
        if (lowest < 0 || highest < lowest) return;
        if ((long)highest - lowest > MaxCacheWindow)
        {
            highest = lowest + MaxCacheWindow;
            maxBeaconNumInCache.Value = highest;
        }
        DeleteOrphans(highest);

        var loaded = new List<ReadyTransmit>();
        int broken = 0;
        using (ProfilingUtils.ProfileSection("beacon_cache.load"))
        {
            for (long slot = lowest; slot <= highest; slot++)
            {
                int n = (int)slot;
                string? content = TarvoxPrefs.GetString(CacheKey(n));
                if (string.IsNullOrEmpty(content)) continue;
                loaded.Add(new ReadyTransmit(n, content, EventPriority.VeryLow, -1));
            }
        }
        if (loaded.Count > 0) Log.Debug($"loaded {loaded.Count} beacons from persisted cache");
        ReserializeTransmit(loaded, ref broken);
        foreach (ReadyTransmit t in loaded)
        {
            if (t.Count < 0)
            {
                TarvoxPrefs.Store.DeleteKey(CacheKey(t.N));
                continue;
            }
            beaconNumsInCache.Add(t.N);
            Interlocked.Add(ref heldChars, t.Content.Length);
            readyTransmits.Enqueue(t);
        }
        minBeaconNumInCache.Value = beaconNumsInCache.Count > 0 ? beaconNumsInCache.Min : -1;
        maxBeaconNumInCache.Value = beaconNumsInCache.Count > 0 ? beaconNumsInCache.Max : -1;
        if (broken > 0) TA.Error(nameof(BeaconService), "cached entries that are no transmit were dropped", new { count = broken }, stackTrace: false);
    }

    // Entries above the reload window would never be looked at again.
    private static void DeleteOrphans(int highest)
    {
        int orphans = 0;
        foreach (string key in TarvoxPrefs.Store.Keys)
        {
            if (!key.StartsWith(CacheKeyPrefix, StringComparison.Ordinal)) continue;
            if (!long.TryParse(key.AsSpan(CacheKeyPrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out long slot)) continue;
            if (slot <= highest) continue;
            TarvoxPrefs.Store.DeleteKey(key);
            orphans++;
        }
        if (orphans > 0) TA.Warn(nameof(BeaconService), "cached transmits beyond the reload window were deleted", new { count = orphans }, stackTrace: false);
    }

    // Marks every beacon of the reloaded transmits as cached, numbering them across the list. A transmit whose text
    // does not read back keeps Count -1 and is dropped by the caller.
    private static void ReserializeTransmit(List<ReadyTransmit> transmits, ref int broken)
    {
        if (transmits.Count == 0) return;
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("beacon_cache.reserialize.all");
        long index = 0;
        foreach (ReadyTransmit t in transmits)
        {
            using SectionWrapper? __ = ProfilingUtils.ProfileSection("beacon_cache.reserialize.single");
            JObject? body;
            try
            {
                body = JToken.Parse(t.Content) as JObject;
            }
            catch (JsonException)
            {
                body = null;
            }
            if (body?["beacons"] is not JArray beacons || beacons.Any(b => b is not JObject))
            {
                broken++;
                continue;
            }
            foreach (JObject beacon in beacons.Cast<JObject>())
            {
                if (beacon["meta"] is not JObject meta) beacon["meta"] = meta = new JObject();
                meta["beacon_type"] = "cached";
                meta["cached_i"] = index++;
                meta["cached_total"] = transmits.Count;
            }
            t.Content = body.ToString(Formatting.None);
            t.Count = beacons.Count;
        }
    }
}
