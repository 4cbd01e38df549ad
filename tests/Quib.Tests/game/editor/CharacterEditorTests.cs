/*
 * Drives the character editor by mouse clicks at the screen position of its controls and checks
 * the result in the editor, in PlayerData and on the avatar's material. The constructor boots to
 * the lobby and finds the editor; most tests then call Open, since the item cards can be found
 * only while the panel is active. An owned item is worn as soon as it is clicked, while an unowned
 * one is previewed and added to the total until it is bought or the editor closes. GameData
 * supplies the expected colours and textures.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game.Editor;

/// <summary>The editor of the shipped lobby, reached from the bootstrap with the shipped catalogue, played with the
/// scripted mouse.</summary>
public sealed class CharacterEditorTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly CharacterEditorFlowManager editor;

    public CharacterEditorTests()
    {
        world.Host.BeforeFirstScene += BootstrapManager.InitializeBeforeSceneLoad;
        world.Host.LoadFirstScene("Bootstrap");
        world.Host.RunUntil(() => world.Host.Scenes.ActiveScene.Name == GameData.LobbySceneName && LobbyManager.Instance is not null, 50);
        world.Host.StepFrames(2, 0.02f);
        editor = world.Host.Scenes.FindFirst<CharacterEditorFlowManager>()!;
    }

    public void Dispose() => world.Dispose();

    private ScriptedInput Input => (ScriptedInput)world.Host.Input.Source!;

    /// <summary>
    /// Presses and releases the mouse at the target's centre. The two states need separate frames,
    /// as a press and release within one frame would never be seen as a click.
    /// </summary>
    private void Click(Component target)
    {
        // Layout has to be current before the rectangle is read, or the mouse could go to where
        // the target used to be.
        Canvas.ForceUpdateCanvases();
        Vector2 at = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Input.SetMouse(at, true);
        world.Host.StepFrames(1, 0.02f);
        Input.SetMouse(at, false);
        world.Host.StepFrames(2, 0.02f);
    }

    private void Open() => Click(editor.editorIndicators[0].GetComponent<Button>()!);

    /// <summary>
    /// Needs the open panel, because inactive cards are not searched. Cards without an item are
    /// passed over, and Single throws when the name matches no card or more than one.
    /// </summary>
    private CharacterEditorItemToggle Card(string name) =>
        world.Host.Scenes.FindAll<CharacterEditorItemToggle>().Single(t => t.item?.name == name);

    private Material Avatar => editor.visualApply!.capGuyMaterial!;

    private static Color ColorOf(string name) => GameData.instance!.colorItems.Single(c => c.name == name).color;

    [Fact]
    public void Editor_ListsTheCatalogueByKind_WithPricesOnUnownedItems_AndTheWornItemsOn()
    {
        Open();
        Assert.True(editor.editorPanel!.ActiveSelf);
        // Compares names in the order the components are found under the group, so the order of
        // the catalogue is checked as well as its content.
        string[] Names(ToggleGroup g) => g.GetComponentsInChildren<CharacterEditorItemToggle>().Select(t => t.item!.name).ToArray();
        Assert.Equal(["color_sunflower", "color_sky", "color_mint", "color_coral", "color_grape", "color_gold"], Names(editor.colorsGroup!));
        Assert.Equal(["hat_none", "hat_cap", "hat_top", "hat_propeller", "hat_crown"], Names(editor.hatsGroup!));
        Assert.Equal(["face_smile", "face_grin", "face_wink", "face_shades"], Names(editor.facesGroup!));
        Assert.Equal(["40", "60", "120"], new[] { "color_coral", "color_grape", "color_gold" }.Select(n => Card(n).priceText!.Value));
        Assert.False(Card("hat_cap").priceObject!.ActiveSelf);
        Assert.True(Card(PlayerData.GetAvatarHat()).toggle!.IsOn);
        Assert.Equal(ColorOf(PlayerData.GetAvatarColor()), Avatar.Color);
        Assert.Empty(editor.selectedItems);   // worn items start on without selecting anything
    }

    [Fact]
    public void UnownedHat_AndAnOwnedFace_TotalTheHatsPrice_AndBuyingSpendsItAndWearsIt()
    {
        Open();
        Click(Card("face_grin").toggle!);
        Assert.Equal("face_grin", PlayerData.GetAvatarFace());   // owned: worn at once
        Click(Card("hat_top").toggle!);
        Assert.Equal("40", editor.totalPriceText!.Value);
        Button buy = editor.purchaseButton!;
        Assert.True(buy.GameObject.ActiveSelf);
        // The hat costs 40 and no coins have been earned yet, so the button shows but cannot be
        // pressed.
        Assert.False(buy.Interactable);
        Assert.NotEqual("hat_top", PlayerData.GetAvatarHat());   // only previewed
        Assert.Equal("Top Hat(Clone)", editor.visualApply!.currentHat!.Name);

        PlayerData.GainCoins(45, "collect_in_level");
        // Gaining coins from outside the editor does not itself promise a refresh, so the button
        // is asked to compare price and balance again. 45 - 40 leaves the 5 checked below.
        editor.SetPurchaseButton();
        Assert.True(buy.Interactable);
        Click(buy);
        Assert.Equal(5, PlayerData.GetCoins());
        Assert.Equal("hat_top", PlayerData.GetAvatarHat());
        Assert.True(PlayerData.WasItemPurchased("hat_top"));
        Assert.False(Card("hat_top").priceObject!.ActiveSelf);
        Assert.False(buy.GameObject.ActiveSelf);
        Assert.Equal("0", editor.totalPriceText.Value);
    }

    [Fact]
    public void TheDressedLook_IsWornByTheCharacterInALevel_AlsoAfterARestart()
    {
        Open();
        Click(Card("face_grin").toggle!);
        Click(Card("hat_top").toggle!);
        Click(Card("color_coral").toggle!);
        // Pays for the hat and the colour exactly, 40 + 40; the face is already owned and adds
        // nothing.
        PlayerData.GainCoins(80, "collect_in_level");
        editor.SetPurchaseButton();
        Click(editor.purchaseButton!);
        Assert.Equal(("hat_top", "color_coral", "face_grin"), (PlayerData.GetAvatarHat(), PlayerData.GetAvatarColor(), PlayerData.GetAvatarFace()));
        Click(editor.closeEditorButton!);

        AssertTheLevelsCharacterWearsTheLook();
        world.Restart();
        // Restart calls for a full boot again. The editor field still refers to the lobby from
        // before it, so the steps from here on use only the world and the static data.
        world.Host.BeforeFirstScene += BootstrapManager.InitializeBeforeSceneLoad;
        world.Host.LoadFirstScene("Bootstrap");
        world.Host.RunUntil(() => world.Host.Scenes.ActiveScene.Name == GameData.LobbySceneName && LobbyManager.Instance is not null, 50);
        AssertTheLevelsCharacterWearsTheLook();
    }

    /// <summary>
    /// Needs the lobby to be active and the top hat, coral colour and grin to be worn, as those
    /// names are fixed below. It leaves the world in the level, so a second call needs another
    /// boot.
    /// </summary>
    private void AssertTheLevelsCharacterWearsTheLook()
    {
        LobbyManager.Instance!.Play();
        world.Host.StepFrames(2, 0.02f);
        Assert.Equal(PlayerData.currentLevel!.sceneName, world.Host.Scenes.ActiveScene.Name);
        CharacterVisualApply avatar = world.Host.Scenes.FindFirst<CharacterVisualApply>()!;
        // Rules out an avatar left over from the lobby scene.
        Assert.Equal(world.Host.Scenes.ActiveScene, avatar.GameObject.Scene);
        Material body = avatar.capGuyMaterial!;
        // Finding the material on a renderer under the walker shows that the playing character
        // uses it; the right colour on an unattached material would prove nothing.
        Assert.Contains(avatar.GetComponentInParent<QuibberAdvancedWalkerController>()!.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial == body);
        Assert.Equal(ColorOf("color_coral"), body.Color);
        Assert.Same(GameData.instance!.faceItems.Single(f => f.name == "face_grin").texture, body.GetTexture("_BaseMap"));
        Assert.Equal("Top Hat(Clone)", avatar.currentHat!.Name);
        Assert.True(avatar.currentHat.Alive() && avatar.currentHat.ActiveInHierarchy);
        Assert.Same(avatar.hatsParent, avatar.currentHat.Transform.Parent);
    }

    [Fact]
    public void WithTheBuyButtonShown_EveryPriceAndTheTotalStayReadable()
    {
        Open();
        Click(Card("color_gold").toggle!);
        Click(Card("hat_crown").toggle!);
        Click(Card("face_shades").toggle!);
        // Gold costs 120 and the crown 150, which leaves 60 for the shades: 120 + 150 + 60 = 330.
        Assert.Equal("330", editor.totalPriceText!.Value);
        Assert.True(editor.purchaseButton!.GameObject.ActiveSelf);
        Assert.Empty(ScreenOverlap.Clashes(editor.editorPanel!));
    }

    [Fact]
    public void SelectingAnItemTwice_HasNoSecondEffect()
    {
        Open();
        CharacterEditorItem crown = Card("hat_crown").item!;
        editor.SelectItem(crown, true);
        // Kept to compare by reference: a second selection that rebuilt the hat would give an
        // equal-looking but different object.
        GameObject hat = editor.visualApply!.currentHat!;
        editor.SelectItem(crown, true);
        Assert.Same(hat, editor.visualApply.currentHat);
        Assert.Single(editor.selectedItems);
        // One crown at 150; counting the repeated selection would give 300.
        Assert.Equal(150, editor.currentPrice);
    }

    [Fact]
    public void Closing_AfterPreviews_PutsTheAvatarAndEveryToggleBackToTheWornItems()
    {
        Open();
        // Read before the previews, so the last checks compare with what was worn on opening.
        string wornHat = PlayerData.GetAvatarHat(), wornColor = PlayerData.GetAvatarColor();
        Click(Card("hat_crown").toggle!);
        Click(Card("color_gold").toggle!);
        Assert.Equal(ColorOf("color_gold"), Avatar.Color);
        Click(editor.closeEditorButton!);
        Assert.False(editor.editorPanel!.ActiveSelf);
        Assert.Equal(ColorOf(wornColor), Avatar.Color);
        Assert.Equal((wornHat, wornColor), (PlayerData.GetAvatarHat(), PlayerData.GetAvatarColor()));
        // The panel is closed by now, so its cards are inactive and have to be included
        // explicitly.
        foreach (CharacterEditorItemToggle t in world.Host.Scenes.FindAll<CharacterEditorItemToggle>(includeInactive: true).Where(t => t.item is not null))
            Assert.Equal(PlayerData.IsWearingItem(t.item!.name), t.toggle!.IsOn);
        // Owned items may stay selected; only unowned previews have to be gone, which also brings
        // the price back to 0.
        Assert.DoesNotContain(editor.selectedItems, i => !i.isOwned);
        Assert.Equal(0, editor.currentPrice);
    }

    [Fact]
    public void DamageFlash_OfThreeTimesATenth_LastsSixTenths_AndEndsInTheWornColour()
    {
        CharacterVisualApply avatar = editor.visualApply!;
        (avatar.damagedColorTimes, avatar.damagedColorDuration) = (3, 0.1f);
        Color worn = ColorOf(PlayerData.GetAvatarColor());
        avatar.TakeDamage();
        // A negative endedAt means that the flash is still running. The loop gives up after 1 s,
        // and -1 then fails the range check.
        float start = world.Host.Time.Time, endedAt = -1f;
        var seen = new HashSet<Color>();
        while (endedAt < 0f && world.Host.Time.Time - start < 1f)
        {
            world.Host.Step(0.02f);
            seen.Add(Avatar.Color);
            // The first frame back in the worn colour counts as the end, so a flash that passed
            // through that colour between its two own would stop too early and fall below the
            // range.
            if (Avatar.Color == worn) endedAt = world.Host.Time.Time - start;
        }
        // Each of the six waits ends on the first frame at or past its time.
        Assert.InRange(endedAt, 0.599f, 0.6f + 6 * 0.02f + 0.001f);
        Assert.Superset(new HashSet<Color> { avatar.damagedColor1, avatar.damagedColor2 }, seen);
    }
}
