namespace Tarvox.Tarvlib;

/// <summary>When a state property's value reaches the prefs store.</summary>
public enum PersistTiming
{
    /// <summary>Never written to the store.</summary>
    Never = 0,

    /// <summary>Written to the store's memory on every main-thread set; flushed to disk with the next store save.</summary>
    OnQuit = 1,

    /// <summary>Written on every set and the store flushed to disk at once.</summary>
    Immediately = 2,
}
