/*
 * Tests the admin view that lists state properties by owner and lets them be edited. Constructing
 * a property is enough to register it, which is why some tests throw the new object away. After
 * OpenOwner the top of the modal stack holds the owner's rows, and Modal reads that stack afresh
 * on each use. Edits are checked on the property itself or in Prefs, where the key is "game." and
 * the property's name.
 */
using Morlix.Configuration;
using Quib.Tests.Storage;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>The "State" browser of the state service, clicked and typed into through the GUI.</summary>
public sealed class StatePanelTests : IDisposable
{
    private readonly AdminDriver ui = new(services: typeof(SpecificStateService));

    public void Dispose() => ui.Dispose();

    private void OpenOwner(string owner)
    {
        ui.Open();
        ui.Click("State");
        ui.Click(owner);
        ui.Step();
    }

    private UISegment Modal => ui.Canvas.ModalsStack[^1];

    [Fact]
    public void ListsOneButtonPerOwner_AndAnOwnerShowsItsProperties()
    {
        _ = new StringStateProperty("early_env_override", "EarlyConfig");
        _ = new IntStateProperty("coins", "Player");
        _ = new IntStateProperty("level", "Player");
        // A property that is never persisted stays out of the browser; as the only one of its
        // owner, it keeps the whole owner off the list.
        _ = new IntStateProperty("hidden", "Hidden", persistTiming: PersistTiming.Never);

        ui.Open();
        ui.Click("State");
        Assert.True(ui.Texts.Contains("Player"), string.Join(" | ", ui.Texts));
        foreach (string owner in new[] { "AdminService", "SpecificStateService", "EarlyConfig", "Player" }) Assert.Contains(owner, ui.Texts);
        Assert.DoesNotContain("Hidden", ui.Texts);

        ui.Click("EarlyConfig");
        Assert.Contains("early_env_override", ui.Texts);
        // The owner list lies under the owner's page on the stack, so "<" leads back to it.
        Assert.Equal(2, ui.Canvas.ModalsStack.Count);
        ui.Click("<");
        Assert.Contains("Player", ui.Texts);
    }

    [Fact]
    public void Inputs_EditSingleValues_AndStoreThem()
    {
        var coins = new IntStateProperty("coins", "Player") { Value = 3 };
        var gear = new EnumStateProperty<Gear>("gear", "Player");
        _ = new HashSetStateProperty<string>("tutorials", "Player");

        OpenOwner("Player");
        Assert.Equal(2, Modal.Children.Count); // the set is not shown
        Assert.Contains("3", ui.Texts);
        ui.TypeInto(Modal.Children[0].Children[^1], "10");
        Assert.Equal(10, coins.Value);
        Assert.Equal(10, ui.Data.Prefs.GetInt("game.coins"));

        Assert.Contains("Neutral", ui.Texts);
        // Only the enumeration's row has arrows here; each click moves one value on, so two lead
        // from Neutral to Second.
        ui.Click(">");
        ui.Click(">");
        Assert.Equal(Gear.Second, gear.Value);
    }

    [Fact]
    public void DictionaryEditor_OfSupportedValues_EditsSetsRemovesAndClears()
    {
        var d = new DictStateProperty<string, int>("counts", "Stats");
        d.SetValue("a", 1);
        OpenOwner("Stats");
        var editor = (GroupSegment)Modal.Children.Single();
        Assert.Contains("counts", ui.Texts);

        // Child 0 of the editor is the pair, its child 0 is the value's row, and the last child of
        // that is the input.
        UISegment valueRow = editor.Children[0].Children[0];
        Assert.Equal(5f, valueRow.HorUnits);
        ui.TypeInto(valueRow.Children[^1], "4");
        Assert.Equal("""{"a":4}""", ui.Data.Prefs.GetString("game.counts"));

        // With a single pair, child 1 holds the new entry: first the key's row, then the value's.
        // Both are filled in before "Set" adds the pair.
        UISegment newEntry = editor.Children[1].Children[0];
        ui.TypeInto(newEntry.Children[0].Children[^1], "b");
        ui.TypeInto(newEntry.Children[1].Children[^1], "2");
        ui.Click("Set");
        Assert.Equal(2, d.GetValue("b"));

        // Fetched again, because the new key changes the rows and the segment held so far may no
        // longer be the one shown.
        editor = (GroupSegment)Modal.Children.Single();
        Assert.Equal(4, editor.Children.Count); // two pairs, the "Set" row, "Clear"
        // Hits the first "Remove", which belongs to "a", so "b" is left.
        ui.Click("Remove");
        Assert.Equal("""{"b":2}""", ui.Data.Prefs.GetString("game.counts"));
        // Clearing stores the marker for a null value, not an empty "{}".
        ui.Click("Clear");
        Assert.Equal("__NULL_VAL__", ui.Data.Prefs.GetString("game.counts"));
    }

    [Fact]
    public void DictionaryEditor_OfOtherValues_ShowsLabelsWithoutASetRow()
    {
        var d = new DictStateProperty<string, object>("remote_config", "Config");
        d.SetValue("k", "v");
        OpenOwner("Config");
        var editor = (GroupSegment)Modal.Children.Single();
        // One pair and "Clear". Object values have no typed input, so they appear as labels and no
        // new entry can be typed in.
        Assert.Equal(2, editor.Children.Count);
        Assert.Contains("k", ui.Texts);
        Assert.Contains("v", ui.Texts);
        Assert.Contains("Remove", ui.Texts);
        Assert.Contains("Clear", ui.Texts);
    }
}
