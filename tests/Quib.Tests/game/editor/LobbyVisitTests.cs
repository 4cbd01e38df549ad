/*
 * Reloads the lobby twenty times and watches for two kinds of leak: purchase handlers piling up on
 * the catalogue items, and destroyed components that something still refers to. Both counts are
 * taken after each visit and compared once the loop is over.
 */
using System.Reflection;
using _Quib.Scripts;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game.Editor;

/// <summary>Visits of the shipped lobby (its editor never opened, so its item cards never become active) leave
/// nothing behind on the game data's long-lived catalogue.</summary>
public sealed class LobbyVisitTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// An event's handlers cannot be counted from outside its class, so the delegate field of the
    /// same name is read by reflection. With no handlers it is null, which Subscribers counts as 0.
    /// </summary>
    private static readonly FieldInfo PurchaseField =
        typeof(CharacterEditorItem).GetField(nameof(CharacterEditorItem.OnPurchase), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static int Subscribers(CharacterEditorItem item) => ((Delegate?)PurchaseField.GetValue(item))?.GetInvocationList().Length ?? 0;

    [Fact]
    public void TwentyLobbyVisits_KeepTheItemsSubscribers_AndTheObjectsLeftAlive_Flat()
    {
        world.Host.BeforeFirstScene += BootstrapManager.InitializeBeforeSceneLoad;
        world.Host.LoadFirstScene("Bootstrap");
        world.Host.RunUntil(() => world.Host.Scenes.ActiveScene.Name == GameData.LobbySceneName && LobbyManager.Instance is not null, 50);
        world.Host.StepFrames(2, 0.02f);
        GameData data = GameData.instance!;
        CharacterEditorItem[] items = [.. data.colorItems, .. data.hatItems, .. data.faceItems];
        // Weak references let the list count the destroyed components without keeping them alive
        // itself.
        var destroyed = new List<WeakReference>();
        world.Host.ComponentDestroyed += c => destroyed.Add(new WeakReference(c));

        var subscribers = new List<int[]>();
        var alive = new List<int>();
        for (int visit = 1; visit <= 20; visit++)
        {
            world.Host.Scenes.LoadScene(GameData.LobbySceneName);
            world.Host.StepFrames(2, 0.02f);
            subscribers.Add(items.Select(Subscribers).ToArray());
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection frees objects that were only waiting for their finalizers.
            GC.Collect();
            alive.Add(destroyed.Count(w => w.IsAlive));
        }

        // Exactly one handler per item on every visit: two would mean an old lobby stayed
        // subscribed, none that the new one failed to.
        Assert.All(subscribers, s => Assert.Equal(Enumerable.Repeat(1, items.Length), s));
        // The second visit is the baseline for visits 3 to 20, so a constant remainder passes and
        // growth fails.
        Assert.All(alive.Skip(2), n => Assert.Equal(alive[1], n));
    }
}
