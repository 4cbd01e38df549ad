/*
 * Measures one busy wait from construction to disposal and reports both ends. The constructor
 * records the starting clocks and activity, marks analytics busy, shows the busy window for the
 * first scope, and only then joins the owner's busyStack. Dispose computes the durations from
 * those starting values, reports them, and undoes the marks. The shared stack decides both the
 * reported depth and when the window goes away.
 */
using Engine;

namespace Tarvox.Tarvlib;

public partial class WindowService
{
    /// <summary>
    /// One wait of the player for the system: reported as "player_busy_open" and "player_busy_close", marks the player
    /// busy, and keeps the busy window shown while any scope is open. Scopes nest; each removes its own entry of the
    /// busy stack when disposed (once). Main thread.
    /// </summary>
    public sealed class BusyScope : IDisposable
    {
        private readonly WindowService owner;
        private readonly int startFrame;
        private readonly float startRealTime;
        private readonly float startScreenTime;
        private readonly string? startActivity;
        private bool disposed;

        internal BusyScope(WindowService owner, string? busyName)
        {
            this.owner = owner;
            startFrame = TimeUtils.FrameCount;
            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            // Read before the busy activity is pushed below, so both events name the activity the
            // wait interrupted.
            startActivity = analytics?.CurrActivityTypeAndName;
            BusyName = busyName;
            startRealTime = TimeUtils.RealtimeSinceStartup;
            startScreenTime = ScreenTime();
            Log.Info(string.Format("Busy scope '{0}' started", busyName));
            bool pushed = false;
            try
            {
                if (AnalyticsService.BusyIsActivity && analytics is not null)
                {
                    analytics.PushActivity(Activity.Busy, busyName);
                    pushed = true;
                }
                analytics?.MarkBusy("busy", busyName ?? string.Empty);
                // This scope is not on the stack yet, so a count of 0 means it is the outermost
                // one.
                if (owner.busyStack.Count == 0) owner.ShowBusyWindow();
            }
            catch
            {
                // A scope that cannot open leaves no mark behind.
                analytics?.UnMarkBusy();
                if (pushed) analytics!.PopActivity(false, false, true);
                throw;
            }
            // Added only after the steps that may throw, so a failed opening never makes IsBusy
            // true.
            owner.busyStack.Add(this);
            owner.RefreshBusySource();
            TA.Player_BusyOpen(new BusyOpenData(busyName, "busy", startActivity, owner.busyStack.Count - 1));
        }

        /// <summary>Part of the wait the operation declares as its own work, in seconds; null by default.</summary>
        public float? InternalDuration { get; set; }

        public string? BusyName { get; }

        public float DurationRealTime => TimeUtils.RealtimeSinceStartup - startRealTime;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            try
            {
                analytics?.UnMarkBusy();
                float durationRt = DurationRealTime;
                float gross = ScreenTime() - startScreenTime;
                // Only a positive InternalDuration is subtracted: gross 5 with own work 2 reports
                // 3, while null or 0 reports 5.
                float duration = InternalDuration is > 0f and var own ? gross - own : gross;
                // Looked up again because scopes may close out of order: one opened at depth 1
                // closes at depth 0 if the older one went first.
                int depth = owner.busyStack.IndexOf(this);
                if (depth < 0) depth = owner.busyStack.Count - 1;
                TA.Player_BusyClose(new BusyCloseData(BusyName, duration, durationRt, InternalDuration, gross, "busy", startActivity,
                    analytics?.CurrActivityTypeAndName, depth));
                // Nested scopes are left out so that overlapping waits are not added twice.
                if (depth == 0 && analytics is not null) analytics.CumulativeBusyDuration += duration;
                Log.Info(string.Format("Busy scope '{0}' ended ({1})", BusyName, TimeUtils.FrameCount - startFrame));
            }
            finally
            {
                // Runs even when reporting throws, and before the count below decides between
                // hiding and refreshing.
                owner.busyStack.Remove(this);
                try
                {
                    if (AnalyticsService.BusyIsActivity && analytics is not null) analytics.PopActivity(false, false, true);
                }
                finally
                {
                    // The inner finally reaches this even if PopActivity throws, so the window
                    // still matches the stack.
                    if (owner.busyStack.Count == 0) owner.HideBusyWindow();
                    else owner.RefreshBusySource();
                }
            }
        }

        /// <summary>
        /// Gives 0 without a session service.
        /// </summary>
        private static float ScreenTime() => TServices.Get<SessionService>(false).OrNull()?.ScreenTimeInThisRun() ?? 0f;
    }
}
