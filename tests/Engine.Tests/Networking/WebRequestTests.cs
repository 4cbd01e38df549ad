/*
 * Checks the rules for sending a web request: from the main thread, once per request, and over
 * plain HTTP to loopback alone. The first test needs a host, whose steps carry the request to its
 * end; the second asks HttpTransport directly and sends nothing.
 */
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class WebRequestTests
{
    [Fact]
    public void Send_OffTheMainThread_Throws_AndASecondSendToo()
    {
        using var host = new Host();
        using var request = new WebRequest("http://127.0.0.1:9/");
        Exception? offMain = null;
        // Record.Exception catches on the worker, where an unhandled exception would end the
        // process.
        var worker = new Thread(() => offMain = Record.Exception(() => { _ = request.SendWebRequest(); }));
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(offMain);

        using IDisposable main = host.EnterMain();
        // The refused attempt has not used the request up, so this counts as its first send.
        Task first = request.SendWebRequest();
        Assert.Throws<InvalidOperationException>(() => { _ = request.SendWebRequest(); });
        // Steps the host until the task ends, waiting up to 2 ms a round, so a request that never
        // completes fails the test instead of hanging it.
        for (int i = 0; i < 5000 && !first.IsCompleted; i++)
        {
            host.Step(0.02f);
            SpinWait.SpinUntil(() => first.IsCompleted, 2);
        }
        Assert.Equal((WebRequestResult.ConnectionError, 0L), (request.Result, request.ResponseCode));
        Assert.True(request.IsDone);
    }

    [Theory]
    [InlineData("https://example.invalid/p", true)]
    [InlineData("http://127.0.0.1:8080/p", true)]
    [InlineData("http://localhost/p", true)]
    [InlineData("http://[::1]/p", true)]
    [InlineData("http://192.0.2.1/p", false)]
    [InlineData("http://example.invalid/p", false)]
    [InlineData("ftp://127.0.0.1/p", false)]
    public void PlainHttp_IsAllowedOnlyToLoopback(string url, bool allowed) =>
        Assert.Equal(allowed, HttpTransport.IsAllowed(new Uri(url)));
}
