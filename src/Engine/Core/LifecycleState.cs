namespace Engine;

/// <summary>
/// Where a behaviour is in its life: the Awake/Start progression and whether OnEnable was the last of
/// OnEnable/OnDisable to run, in one value. Whether OnEnable ran is not independent of the progression: a behaviour
/// that has not woken was never enabled, and one that woke but has no Start pending is not enabled either (enabling
/// it queues its Start). Destruction is kept apart, in <see cref="EngineObject.IsDestroyed"/>.
/// </summary>
internal enum LifecycleState : byte
{
    /// <summary>Awake has not run (the object was never active, or its activation is deferred).</summary>
    Created,

    /// <summary>Awake ran; not enabled and no Start pending (never enabled yet, or disabled before its Start came).</summary>
    Awake,

    /// <summary>Enabled; its Start is queued for the next start pass, so it is in no callback list yet.</summary>
    StartPending,

    /// <summary>Disabled after it was enabled, before its Start ran: it keeps its place in the start queue, and the
    /// start pass drops it back to <see cref="Awake"/> unless it is enabled again before then.</summary>
    StartPendingDisabled,

    /// <summary>Start ran and it is enabled: it is in the callback lists of the callbacks it overrides.</summary>
    Started,

    /// <summary>Start ran and it is disabled: in no callback list; enabling it again does not run Start.</summary>
    StartedDisabled,
}
