/*
 * Checks that layers.json in the assets root names layers and decides which of them collide, and
 * that a bad file is reported without stopping the host. The settings are read while the host is
 * built, so a test writes the file and starts its log capture before calling NewHost.
 */
namespace Engine.Tests.Content;

public sealed class LayerSettingsTests
{
    private const string Settings = """
        { "layers": [ { "index": 28, "name": "Crate" }, { "index": 29, "name": "Ghost" } ],
          "collisions": { "Ghost": [ "Crate" ] } }
        """;

    [Fact]
    public void LayerSettings_NameLayersForDataFiles_AndSetTheMatrixOfEveryWorld()
    {
        var assets = new AssetsFolder().Write("layers.json", Settings)
            .Write("scenes/S.scene.json", """{ "objects": [ { "name": "Box", "layer": "Ghost" } ] }""");
        using var host = assets.NewHost();
        Assert.Equal(29, Layers.NameToLayer("Ghost"));
        Assert.Equal(29, host.LoadFirstScene("S").RootObjects[0].Layer);
        Assert.False(host.Physics.GetIgnoreLayerCollision(29, 28));
        // Ghost lists only Crate, so it ignores layer 0, and the answer is the same with the pair
        // turned round. Crate has no list of its own, yet it collides with Ghost because Ghost
        // names it.
        Assert.True(host.Physics.GetIgnoreLayerCollision(29, 0));
        Assert.True(host.Physics.GetIgnoreLayerCollision(0, 29));
        Assert.False(host.Physics.GetIgnoreLayerCollision(28, 0));   // unlisted layers touch everything
    }

    /// <summary>
    /// Each row has the file's text, the start of the position and part of the message. The index
    /// 4294967326 is 2^32 + 30: cut to 32 bits it would pass as layer 30, so the range has to be
    /// checked on the full number.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "index": 4, "name": "Lake" } ] }""", "(1,", "built in")]
    [InlineData("""{ "layers": [ { "index": 30, "name": "Rock" } ],"collisions": {"Rock": [ "Nowhere" ] } }""", "(1,", "'Nowhere' is not a layer name")]
    [InlineData("""{ "layers": [ { "index": "22", "name": "Rock" } ] }""", "(1,", "a layer is")]
    [InlineData("""{ "layers": [ { "index": 4294967326, "name": "Rock" } ] }""", "(1,", "out of range")]
    [InlineData("""{ "layers": [ { "index": 123456789012345678901234567890, "name": "Rock" } ] }""", "(1,", "out of range")]
    [InlineData("""{ "layers": [ { "index": 7777777777777777777777777777777777777777777777777777777777777777777777777777777777777777777777777777, "name": "Rock" } ] }""", "(1,", "layer 77777777777777777777777777777777777777777777777777777777777777777777777777777777… (100 characters) is built in")]
    [InlineData("""{ "layers": [ """, "(1,", "malformed JSON")]
    [InlineData("""{ "layers": [ { "index": 30, "name": "Rock" },\n { "index": 30, "name": "Stone" } ] }""", "(2,", "layer 30 is named twice")]
    [InlineData("""{ "layers": [ { "index": 30, "name": "Rock" },\n { "index": 31, "name": "Rock" } ] }""", "(2,", "layer name 'Rock' is used twice")]
    [InlineData("""{ "layers": [ { "index": 30, "name": "UI" } ] }""", "(1,", "layer name 'UI' is used twice")]
    [InlineData("""{ "layers": [ { "index": 30, "name": "Rock", "index": 31 } ] }""", "(1,", "index")]
    public void MalformedLayerSettings_AreLoggedWithThePosition_KeptAsTheHostsProblem_AndChangeNoMatrix(string text, string where, string what)
    {
        var assets = new AssetsFolder().Write("layers.json", text.Replace("\\n", "\n"));
        using var log = new LogCapture();
        using var host = assets.NewHost();
        string error = Assert.Single(log.Errors);
        Assert.Contains("layers.json" + where, error);
        Assert.Contains(what, error);
        Assert.Equal(error, host.LayerSettingsProblem);
        // The result is 0 only when all 32 bits of the mask are set, so layer 30 still collides
        // with everything. The row with 'Nowhere' gives that layer a collision list, and
        // half-applied settings would show here.
        Assert.Equal(0, host.Physics.GetLayerCollisionMask(30) ^ -1);
    }

    [Fact]
    public void AFolderInPlaceOfTheLayerSettings_IsTheHostsProblem()
    {
        var assets = new AssetsFolder();
        // File.Exists is false for a folder, so a check with it alone would treat the settings as
        // absent. The message has no line or column, as there is no text to point into.
        Directory.CreateDirectory(Path.Combine(assets.Root, "layers.json"));
        using var log = new LogCapture();
        using var host = assets.NewHost();
        Assert.Equal($"{Path.Combine(assets.Root, "layers.json")}: is a folder, not a file", host.LayerSettingsProblem);
    }
}
