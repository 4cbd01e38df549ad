using Engine;
using Engine.Storage;
using Quib.Tests.Storage;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>Every way out of the app leaves what was set on disk, where the next run finds it.</summary>
public sealed class QuitSavesTests
{
    [Theory]
    [InlineData("quit step")]
    [InlineData("engine quit")]
    [InlineData("quit asked off the main thread")]
    public void AValueSetBeforeQuitting_IsOnDiskAfterTheQuit(string road)
    {
        using var data = new DataHost();
        var session = (SessionService)ServicesScene.Create(null, typeof(SessionService)).OrderedServices[0];
        session.DirtyState!.Value = true;
        _ = new IntStateProperty("coins") { Value = 7 };

        switch (road)
        {
            case "quit step": LifeCycleUtils.QuitApp(); break;
            // The window's close button and the end of a frame count.
            case "engine quit": data.Host.Quit(); break;
            default:
                DataHost.OnWorker(data.Host.RequestQuit);
                data.Host.Step(0.02f);
                break;
        }

        Assert.True(data.Host.QuitRequested);
        var nextRun = new PrefsStore(data.Prefs.FilePath);
        Assert.Equal(7, nextRun.GetInt("game.coins"));
        Assert.Equal(0, nextRun.GetInt("game.session.dirty"));
    }

    [Fact]
    public void WithoutTheServices_DisposingTheHostSavesThePrefs()
    {
        using var data = new DataHost();
        _ = new IntStateProperty("coins") { Value = 7 };

        data.Restart();

        Assert.Equal(7, new IntStateProperty("coins").Value);
    }
}
