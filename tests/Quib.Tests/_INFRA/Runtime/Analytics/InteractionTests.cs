/*
 * Calls the TA interaction methods in a test world with a hand-moved clock, then checks the
 * records that come out. A test sets the scene, makes its calls, and reads the result through
 * Sent, which steps one frame before it collects the player_interaction records. Warnings reads
 * the ta_warn records without stepping, so it has to come after Sent. Many tests move the clock
 * between two calls, because different interactions less than a tenth of a second apart can raise
 * a warning of their own.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

/// <summary>Interactions: what the facade builds, one-time pairs, warnings, numbering and the install's counters.</summary>
public sealed class InteractionTests
{
    /// <summary>
    /// Steps one frame so that interactions made since the last frame are among the records, then
    /// casts their payloads, which fails the test if a record carries another type.
    /// </summary>
    private static InteractionData[] Sent(AnalyticsWorld w)
    {
        w.Host.Step(0.02f);
        return w.Named("player_interaction").Select(r => (InteractionData)r.data!).ToArray();
    }

    /// <summary>
    /// Takes no step of its own: called before Sent, it could miss warnings raised in the current
    /// frame.
    /// </summary>
    private static string[] Warnings(AnalyticsWorld w) => w.Named("ta_warn").Select(r => ((TA.ReportData)r.data!).msg).ToArray();

    /// <summary>
    /// The call made before start must not use up the pair, so the first call afterwards still goes
    /// out and the second is dropped. "ab"+"c" and "a"+"bc" both join to "abc", so a key made by
    /// plain joining would wrongly drop the last call.
    /// </summary>
    [Fact]
    public void OneTime_GoesOutOncePerAreaAndIntentPair_AndIsNotTakenWhileAnalyticsIsAbsent()
    {
        using var w = new AnalyticsWorld(beforeStart: () => TA.Interaction3D(null, "ab", "c", oneTime: true));
        TA.Interaction3D(null, "ab", "c", oneTime: true);
        TA.Interaction3D(null, "ab", "c", oneTime: true);
        w.Clock.Advance(1);
        TA.Interaction3D(null, "a", "bc", oneTime: true);

        Assert.Equal([("ab", "c", "3d"), ("a", "bc", "3d")], Sent(w).Select(i => (i.area, i.intent, i.it_type)));
    }

    [Fact]
    public void EmptyTap_CarriesNoPaths_WhileOtherInteractionsCarryBoth()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby", newContext: "main_ui");
        TA.Interaction("screen", TAConstsBase.empty_tap, "ui", "click", "", "", "", null, null);
        w.Clock.Advance(1);
        TA.Interaction("hud", "play", "ui", "click", "", "button", "Play", null, null);

        InteractionData[] sent = Sent(w);
        // An empty tap leaves both path fields null.
        Assert.Equal((null, null), (sent[0].activities2, sent[0].activities3));
        Assert.Equal("main_ui: InitEngine ----> main_ui: S-Lobby", sent[1].activities2);
        // Just two activities have been entered, InitEngine and S-Lobby, so the two path fields
        // hold the same text.
        Assert.Equal(sent[1].activities2, sent[1].activities3);
    }

    /// <summary>
    /// White space counts as empty: the area of two spaces gets the same warning as a missing one.
    /// Each warning names the activity and the other half of the pair, so the call can be found.
    /// </summary>
    [Fact]
    public void BlankAreaOrIntent_IsWarned_AndStillSent()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Lobby");
        TA.Interaction("  ", "tap", "ui", "", "", "", "", null, null);
        // Keeps the two calls out of the double-interaction window, since one more warning would
        // break the exact list below.
        w.Clock.Advance(1);
        TA.Interaction("hud", "", "ui", "", "", "", "", null, null);

        Assert.Equal(2, Sent(w).Length);
        Assert.Equal(["player_interaction area is empty (activity: S-Lobby, intent: tap)",
            "player_interaction intent is empty (activity: S-Lobby, area: hud)"], Warnings(w));
    }

    /// <summary>
    /// Makes two equal taps on each of three visits: Shop, Lobby, Shop. The interaction index
    /// restarts at 0 with every visit, activity_n counts earlier visits to the same screen, and
    /// it_cum_cnt counts earlier equal taps on that screen over all visits. The second Shop visit
    /// therefore gives (0, 1, 2) and (1, 1, 3).
    /// </summary>
    [Fact]
    public void Interactions_AreNumberedPerActivity_AndCountedOverTheInstallUnderThePlainKey()
    {
        using var w = new AnalyticsWorld();
        foreach (string screen in new[] { "Shop", "Lobby", "Shop" })
        {
            w.Analytics.StartActivity(Activity.GameScreen, 0, screen);
            w.Clock.Advance(1);
            TA.Interaction("hud", "buy", "ui", "click", "", "button", "Buy", null, null);
            w.Clock.Advance(1);
            TA.Interaction("hud", "buy", "ui", "click", "", "button", "Buy", null, null);
        }

        InteractionData[] sent = Sent(w);
        Assert.Equal([(0, 0, 0), (1, 0, 1), (0, 0, 0), (1, 0, 1), (0, 1, 2), (1, 1, 3)],
            sent.Select(i => (i.it_idx, i.activity_n, i.it_cum_cnt)));
        // The stored counter is one above the last it_cum_cnt, 3, because the payload carries the
        // count from before the tap. The key holds activity, area, intent, type and action, but
        // not the button's name "Buy".
        Assert.Equal(4, TarvoxPrefs.GetInt("pa_S-Shop_hud_buy_ui-click-"));
        // Index 4 is the first tap of the second Shop visit, which came straight after the Lobby.
        Assert.Equal("S-Lobby", sent[4].prev_activity);
        Assert.Equal("hud-buy", w.Analytics.LastAction);
    }

    [Fact]
    public void WhileBreadcrumbsPersist_AnInteractionKeepsItsCounterKeyAndTheInstallAgeItHappenedAt()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.GetBreadcrumbs();
        w.Analytics.StartActivity(Activity.GameScreen, 0, "Shop");
        w.Clock.Advance(30);
        TA.Interaction("hud", "buy", "ui", "click", "", "button", "Buy", null, null);

        AnalyticsService.Breadcrumbs crumbs = w.Analytics.GetBreadcrumbs();
        Assert.Equal("pa_S-Shop_hud_buy_ui-click-", crumbs.next_action);
        // The 30 seconds make the age positive; with an age of zero the comparison below would
        // prove little. The clock stands still after the tap, so the present age equals the age at
        // the tap.
        Assert.True(w.Analytics.GetInstallAge(null) > 0);
        Assert.Equal(w.Analytics.GetInstallAge(null), crumbs.install_age);
    }

    /// <summary>
    /// The calls are 0.05 s apart and differ in intent, which is enough for one warning in the
    /// "hud" area and none in "os". Messages are counted by their prefix, so other warnings do not
    /// disturb the result.
    /// </summary>
    [Theory]
    [InlineData("os", "os", 0)]
    [InlineData("hud", "hud", 1)]
    public void TwoDifferentInteractionsWithinATenthOfASecond_AreWarned_UnlessAboutTheSystem(string first, string second, int warnings)
    {
        using var w = new AnalyticsWorld();
        TA.Interaction(first, "back", "", "", "", "", "", null, null);
        w.Clock.Advance(0.05);
        TA.Interaction(second, "menu", "", "", "", "", "", null, null);
        Sent(w);
        Assert.Equal(warnings, Warnings(w).Count(m => m.StartsWith("double player_interaction", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The axis with the larger size decides and its sign picks the side; a tie such as (3, 3) goes
    /// to the horizontal axis. The last row is 0.000005 long, below the 0.00001 limit, and is
    /// expected as "left" with a zero normal although x is positive.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, "right")]
    [InlineData(-3f, -3f, "left")]
    [InlineData(1f, 4f, "up")]
    [InlineData(1f, -4f, "down")]
    [InlineData(0.000005f, 0f, "left")]
    public void Drag_TakesItsMainDirection_AndTinyDragsHaveNoDirectionVector(float x, float y, string dir)
    {
        using var w = new AnalyticsWorld();
        var slider = new GameObject("Slider(Clone)").AddComponent<RectTransformProbe>();
        TA.InteractionUIDrag(slider, new PointerEventData { Position = new Vector2(x, y) }, "settings", "volume");

        InteractionData drag = Sent(w).Single();
        Dictionary<string, object?> meta = drag.meta.ObjToDictionary()!;
        Assert.Equal(("drag", dir, "Slider"), (drag.it_action, drag.it_name, drag.target_name));
        Assert.Equal(dir, meta["dir"]);
        Vector2 normal = new((float)meta["normal_x"]!, (float)meta["normal_y"]!);
        // Mirrors the length limit, as normalizing a vector of length zero would give NaN instead
        // of Vector2.Zero.
        Assert.Equal(new Vector2(x, y).Length() > 0.00001f ? Vector2.Normalize(new Vector2(x, y)) : Vector2.Zero, normal);
    }

    [Fact]
    public void ComponentName_DropsClone_AndNamesMissingOrNamelessComponents()
    {
        using var scope = new FrameworkTestScope();
        var coin = new GameObject("Coin(Clone)").AddComponent<RectTransformProbe>();
        var nameless = new GameObject("").AddComponent<RectTransformProbe>();
        var gone = new GameObject("Gone").AddComponent<RectTransformProbe>();
        // The variable still holds a reference after this, yet a component of a destroyed object
        // must be named like a null one.
        EngineObject.DestroyImmediate(gone.GameObject);

        Assert.Equal(["Coin", "[component name is empty]", "[component is null]", "[component is null]"],
            new[] { coin, nameless, gone, null }.Select(TA.GetComponentName));
    }

    [Fact]
    public void Interaction_WithoutTheAnalyticsService_SendsNothing()
    {
        using var scope = new FrameworkTestScope();
        TA.InteractionUIClick(null, "hud", "play");
        // The interaction is not kept for later either: the queue of early beacons stays empty.
        Assert.Empty(TA.PeekEarlyBeacons());
    }

    /// <summary>
    /// An exception escaping from one of the four calls would fail the test by itself. The broken
    /// payload costs the interactions and level_won, while the level_end that Level_Won also raises
    /// still goes out once.
    /// </summary>
    [Fact]
    public void PayloadsWhoseMembersThrow_DropTheEvent_AndTheCallerGoesOn()
    {
        using var w = new AnalyticsWorld();
        w.Analytics.LevelDataNeeded += info => info.LevelId = "L";
        var broken = new ThrowingPayload();
        TA.InteractionUIClick(null, "hud", "play", meta: broken, pointerData: new PointerEventData());
        TA.InteractionUISetting(null, "settings", "sound", true, false, broken);
        TA.Level_Won("L", broken);
        TA.Game_Interaction(broken, "coin");

        w.Host.Step(0.02f);
        Assert.Empty(w.Named("player_interaction"));
        Assert.Empty(w.Named("level_won"));
        Assert.Single(w.Named("level_end"));
    }

    /// <summary>A payload whose member cannot be read.</summary>
    public sealed class ThrowingPayload
    {
        /// <summary>
        /// Throws on every read, so code that copies the payload's members fails while the event is
        /// being built.
        /// </summary>
        public int value => throw new InvalidOperationException("unreadable");
    }

    /// <summary>A bare component to interact with.</summary>
    public sealed class RectTransformProbe : Component
    {
    }
}
