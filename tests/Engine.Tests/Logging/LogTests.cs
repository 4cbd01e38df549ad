/*
 * Checks the static Log: what a replaced handler receives, and on which thread MessageReceived
 * fires. Handler and event belong to the whole process, so both tests undo their change in a
 * finally block or through using, or later tests would log into them.
 */
namespace Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void ReplacedHandler_ReceivesEveryLevel_WithStackTracesForErrors()
    {
        var stacks = new List<(LogLevel, string)>();
        var handler = new Handler((level, _, stack) => stacks.Add((level, stack)));
        ILogHandler previous = Log.Handler;
        Log.Handler = handler;
        try
        {
            Log.Info("i");
            Log.Warning("w");
            Log.Error("e");
            // A condition that holds logs nothing, which is why five entries are expected from six
            // calls.
            Log.Assert(true, "never");
            Log.Assert(false, "a");
            // The exception is really thrown, because one that was only constructed has no stack
            // trace to log.
            try { throw new InvalidOperationException("boom"); }
            catch (InvalidOperationException ex) { Log.Exception(ex); }
        }
        finally { Log.Handler = previous; }

        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Assert, LogLevel.Exception], stacks.Select(s => s.Item1));
        // The entries follow the calls: 0 is the info line, with an empty stack, 2 the error and 4
        // the exception.
        Assert.Equal("", stacks[0].Item2);
        Assert.Contains(nameof(ReplacedHandler_ReceivesEveryLevel_WithStackTracesForErrors), stacks[2].Item2);
        Assert.Contains(nameof(ReplacedHandler_ReceivesEveryLevel_WithStackTracesForErrors), stacks[4].Item2);
        Assert.Equal(handler.Messages, ["i", "w", "e", "a", "InvalidOperationException: boom"]);
    }

    [Fact]
    public async Task MessageReceived_FiresOnTheLoggingThread()
    {
        var seen = new List<(string Message, int Thread, LogLevel Level)>();
        void OnMessage(string message, string stack, LogLevel level)
        {
            // Runs on the thread that logs, so the list is locked against the worker and the test
            // adding at once.
            lock (seen) seen.Add((message, Environment.CurrentManagedThreadId, level));
        }
        using var quiet = new LogCapture();
        Log.MessageReceived += OnMessage;
        try
        {
            int worker = await Task.Run(() =>
            {
                Log.Warning("from worker");
                return Environment.CurrentManagedThreadId;
            });
            Log.Info("from test");
            Assert.Contains(("from worker", worker, LogLevel.Warning), seen);
            // No await stands between Log.Info and this read, so the thread id is still that of
            // the logging call.
            Assert.Contains(("from test", Environment.CurrentManagedThreadId, LogLevel.Info), seen);
            Assert.Contains("from worker", quiet.Lines.Select(l => l.Message));
        }
        finally { Log.MessageReceived -= OnMessage; }
    }

    private sealed class Handler(Action<LogLevel, string, string> onWrite) : ILogHandler
    {
        public List<string> Messages { get; } = new();

        public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
        {
            Messages.Add(message);
            onWrite(level, message, stackTrace);
        }
    }
}
